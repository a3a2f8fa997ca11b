using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Identity;

/// <summary>
/// Checks an OpenID Connect ID token: signed by a key the issuer publishes, from that issuer, for our client id, not
/// expired, and carrying a nonce no earlier sign-in used. The issuers' documents and keys are cached and refreshed
/// by the protocol library, which also fetches them again when a token names a key it has not seen.
/// </summary>
internal sealed class IdTokenVerifier(IHttpClientFactory http, TimeProvider time)
{
    private static readonly TimeSpan Skew = TimeSpan.FromMinutes(2);
    private readonly ConcurrentDictionary<string, ConfigurationManager<OpenIdConnectConfiguration>> _issuers = new(StringComparer.Ordinal);
    private readonly JsonWebTokenHandler _handler = new() { MapInboundClaims = false };

    public async Task<Verification> VerifyAsync(string provider, OidcProviderSettings settings, string idToken, ZelvoraDb db, CancellationToken ct)
    {
        if (!_handler.CanReadToken(idToken))
        {
            return Verification.Refused("not a signed token");
        }

        OpenIdConnectConfiguration configuration;
        try
        {
            configuration = await Issuer(settings.Authority).GetConfigurationAsync(ct);
        }
        catch (Exception e) when (e is InvalidOperationException or HttpRequestException or IOException)
        {
            return Verification.Refused("the issuer's keys could not be read: " + e.GetType().Name);
        }

        var parameters = new TokenValidationParameters
        {
            ValidIssuers = ValidIssuers(configuration.Issuer),
            ValidAudience = settings.ClientId,
            IssuerSigningKeys = configuration.SigningKeys,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            ClockSkew = Skew,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256, SecurityAlgorithms.EcdsaSha256],
            LifetimeValidator = (notBefore, expires, _, _) => Lifetime(notBefore, expires),
        };
        var result = await _handler.ValidateTokenAsync(idToken, parameters);
        if (!result.IsValid)
        {
            // The kind of failure only: the library's messages may quote the token.
            return Verification.Refused("the token did not validate: " + (result.Exception?.GetType().Name ?? "unknown"));
        }

        var token = (JsonWebToken)result.SecurityToken;
        var subject = token.Subject;
        if (string.IsNullOrEmpty(subject))
        {
            return Verification.Refused("the token names no subject");
        }

        if (!token.TryGetPayloadValue<string>("nonce", out var nonce) || string.IsNullOrEmpty(nonce))
        {
            return Verification.Refused("the token carries no nonce");
        }

        if (!await UseNonceAsync(db, provider, nonce, token.ValidTo, ct))
        {
            return Verification.Refused("the token's nonce was used before");
        }

        var email = Claim(token, "email");
        var verified = token.TryGetPayloadValue<object>("email_verified", out var flag)
            && (flag is true || string.Equals(flag?.ToString(), "true", StringComparison.OrdinalIgnoreCase));
        return Verification.Verified(new VerifiedIdentity(provider, subject, email, email.Length > 0 && verified, Claim(token, "name")));
    }

    private bool Lifetime(DateTime? notBefore, DateTime? expires)
    {
        var now = time.GetUtcNow().UtcDateTime;
        return expires is { } end && end + Skew > now && (notBefore is not { } start || start - Skew <= now);
    }

    // Google names itself with and without the scheme; every other issuer only as its document says.
    private static string[] ValidIssuers(string issuer) =>
        issuer == "https://accounts.google.com" ? [issuer, "accounts.google.com"] : [issuer];

    private static string Claim(JsonWebToken token, string name) =>
        token.TryGetPayloadValue<string>(name, out var value) && value is not null ? value : "";

    /// <summary>Records the nonce as used; false when it already was. The unique index decides between parallel sign-ins.</summary>
    private async Task<bool> UseNonceAsync(ZelvoraDb db, string provider, string nonce, DateTime expires, CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(provider + "\n" + nonce)));
        await db.UsedSignInNonces.Where(n => n.ExpiresAtMs <= now).ExecuteDeleteAsync(ct);
        var keepUntil = new DateTimeOffset(DateTime.SpecifyKind(expires, DateTimeKind.Utc)).Add(Skew).ToUnixTimeMilliseconds();
        db.UsedSignInNonces.Add(new UsedSignInNonce { NonceHash = hash, ExpiresAtMs = keepUntil });
        try
        {
            await db.SaveChangesAsync(ct);
            return true;
        }
        catch (DbUpdateException)
        {
            db.ChangeTracker.Clear();
            return false;
        }
    }

    private ConfigurationManager<OpenIdConnectConfiguration> Issuer(string authority) => _issuers.GetOrAdd(authority, a =>
    {
        var address = a.TrimEnd('/') + "/.well-known/openid-configuration";
        var retriever = new HttpDocumentRetriever(http.CreateClient(nameof(IdTokenVerifier)))
        {
            // Providers are reached over HTTPS; only an issuer on this machine (the test provider) may use plain HTTP.
            RequireHttps = !new Uri(address).IsLoopback,
        };
        return new ConfigurationManager<OpenIdConnectConfiguration>(address, new OpenIdConnectConfigurationRetriever(), retriever);
    });
}
