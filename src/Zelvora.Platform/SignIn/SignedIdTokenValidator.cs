using System.Security.Claims;
using System.Text.Json;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Results;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Zelvora.Platform.SignIn;

/// <summary>
/// Checks an ID token on its way in: signed with a key from the provider's published set, from its issuer, for our
/// client id, within its lifetime. The sign-in library then checks the nonce against the one it sent. The server
/// checks all of it again; this keeps a tampered answer from even reaching the app's records.
/// </summary>
internal sealed class SignedIdTokenValidator : IIdentityTokenValidator
{
    public async Task<IdentityTokenValidationResult> ValidateAsync(string identityToken, OidcClientOptions options, CancellationToken cancellationToken = default)
    {
        var provider = options.ProviderInformation;
        var keys = new Microsoft.IdentityModel.Tokens.JsonWebKeySet(JsonSerializer.Serialize(provider.KeySet));
        var handler = new JsonWebTokenHandler { MapInboundClaims = false };
        var result = await handler.ValidateTokenAsync(identityToken, new TokenValidationParameters
        {
            ValidIssuer = provider.IssuerName,
            ValidAudience = options.ClientId,
            IssuerSigningKeys = keys.GetSigningKeys(),
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ClockSkew = options.ClockSkew,
            NameClaimType = "name",
        });
        if (!result.IsValid)
        {
            // The kind only: the library's messages may quote the token.
            return new IdentityTokenValidationResult { Error = "invalid_id_token: " + (result.Exception?.GetType().Name ?? "unknown") };
        }

        var token = (JsonWebToken)result.SecurityToken;
        return new IdentityTokenValidationResult
        {
            User = new ClaimsPrincipal(result.ClaimsIdentity),
            SignatureAlgorithm = token.Alg,
        };
    }
}
