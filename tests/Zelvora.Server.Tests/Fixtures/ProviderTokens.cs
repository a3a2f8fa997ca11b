/*
 * Gets tokens from the identity provider that runs inside the test server, for tests of provider
 * sign-in. SignInAsync goes through the whole code flow: it builds the authorize address, lets the
 * test browser sign in, takes the code from the redirect and exchanges it. Forge skips the flow
 * and signs chosen claims directly, which allows tokens the provider wouldn't issue, such as
 * expired ones.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using OpenIddict.Server;
using Zelvora.Contracts;
using Zelvora.Testing;

namespace Zelvora.Server.Tests.Fixtures;

/// <summary>
/// IdToken is empty when the provider returned none. Code has already been exchanged by the time
/// the caller sees it.
/// </summary>
public sealed record ProviderTokenReply(string IdToken, string AccessToken, string Subject, string Code);

/// <summary>Tokens from the server's test identity provider, got the way the app gets them: code flow with PKCE.</summary>
public static class ProviderTokens
{
    // Nothing listens here: the provider's redirect is read, not followed.
    private const string Redirect = "http://127.0.0.1:9/";

    public static async Task<ProviderTokenReply> SignInAsync(EmbeddedServer server, string clientId, string name, string email, string? nonce = null)
    {
        var facebook = clientId == TestIdentityProvider.FacebookAppId;
        // Thirty-two random bytes become 43 base64url characters. The challenge is the hash of
        // those characters, not of the bytes behind them; otherwise the exchange below would fail.
        var verifier = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
        var challenge = Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        // The endpoints are resolved against this address, so its closing slash matters:
        // "authorize" on /idp/ gives /idp/authorize, but on /idp it gives /authorize.
        var issuer = new Uri(server.BaseAddress, TestIdentityProvider.Path);
        var query = new Dictionary<string, string?>
        {
            ["client_id"] = clientId,
            ["redirect_uri"] = Redirect,
            ["response_type"] = "code",
            ["scope"] = facebook ? "public_profile email" : "openid email profile",
            ["state"] = "state-1",
            ["code_challenge"] = challenge,
            ["code_challenge_method"] = "S256",
        };
        // The nonce comes back inside an ID token, and the Facebook branch doesn't ask for the
        // openid scope that brings one.
        if (!facebook)
        {
            query["nonce"] = nonce ?? Guid.NewGuid().ToString("N");
        }

        var authorize = QueryHelpers.AddQueryString(new Uri(issuer, facebook ? "facebook/dialog/oauth" : "authorize").AbsoluteUri, query);
        var back = await TestProviderBrowser.SignInAsync(authorize, name, email, followRedirect: false);
        var code = QueryHelpers.ParseQuery(back.Query)["code"].ToString();
        Assert.NotEqual("", code);

        using var http = new HttpClient();
        // Redirect address and client id must repeat those of the authorize request, and the
        // verifier must hash to its challenge.
        using var reply = await http.PostAsync(new Uri(issuer, facebook ? "facebook/oauth/access_token" : "token"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = Redirect,
            ["client_id"] = clientId,
            ["code_verifier"] = verifier,
        }));
        var text = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.IsSuccessStatusCode, text);
        using var json = JsonDocument.Parse(text);
        var idToken = json.RootElement.TryGetProperty("id_token", out var id) ? id.GetString()! : "";
        var accessToken = json.RootElement.GetProperty("access_token").GetString()!;
        // Reads the subject without checking the signature. When there is no ID token, the access
        // token has to be a readable JWT.
        var subject = new JsonWebToken(idToken.Length > 0 ? idToken : accessToken).Subject;
        return new ProviderTokenReply(idToken, accessToken, subject, code);
    }

    /// <summary>An ID token with the given claims, signed with the test provider's own key unless another is given.</summary>
    public static string Forge(
        EmbeddedServer server, string audience, string subject, DateTime expires, string? nonce, SecurityKey? otherKey = null,
        string email = "forged@example.org", bool emailVerified = true)
    {
        // The provider's signing key is taken from the server's own services, so by default a
        // forged token carries a genuine signature.
        var options = server.Services.GetRequiredService<IOptionsMonitor<OpenIddictServerOptions>>().CurrentValue;
        // Another key must be RSA to fit the algorithm named here.
        var credentials = otherKey is null ? options.SigningCredentials.First() : new SigningCredentials(otherKey, SecurityAlgorithms.RsaSha256);
        var claims = new Dictionary<string, object> { ["sub"] = subject, ["email"] = email, ["email_verified"] = emailVerified };
        // A null nonce leaves the claim out altogether instead of sending it empty.
        if (nonce is not null)
        {
            claims["nonce"] = nonce;
        }

        // The start is counted back from the expiry: a token that expired an hour ago was valid
        // from 70 to 60 minutes ago. Its times stay consistent, and expiry is the only thing wrong
        // with them.
        return new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = new Uri(server.BaseAddress, TestIdentityProvider.Issuer).AbsoluteUri,
            Audience = audience,
            IssuedAt = expires.AddMinutes(-10),
            NotBefore = expires.AddMinutes(-10),
            Expires = expires,
            Claims = claims,
            SigningCredentials = credentials,
        });
    }
}
