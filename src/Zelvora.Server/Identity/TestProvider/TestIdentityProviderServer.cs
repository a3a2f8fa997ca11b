using System.Security.Claims;
using OpenIddict.Abstractions;
using OpenIddict.Server;
using OpenIddict.Server.AspNetCore;
using Zelvora.Contracts;
using static OpenIddict.Server.OpenIddictServerEvents;

namespace Zelvora.Server.Identity.TestProvider;

/// <summary>
/// The test identity provider: an OpenID Connect issuer (discovery, authorize, token, keys, userinfo) that stands in
/// for Google and Apple, with a Facebook-style dialog, token exchange, Graph "me" and token inspection beside it.
/// Its keys are made at each start and its clients are the app's test clients on loopback redirects only.
/// </summary>
internal static class TestIdentityProviderServer
{
    /// <summary>"/testidp": the issuer's path; every address below is relative to it.</summary>
    public static readonly PathString Prefix = "/" + TestIdentityProvider.Path.TrimEnd('/');

    public const string AuthorizePath = "authorize";
    public const string FacebookDialogPath = TestIdentityProvider.FacebookPath + "dialog/oauth";
    public const string FacebookTokenPath = TestIdentityProvider.FacebookPath + "oauth/access_token";
    public const string FacebookMePath = TestIdentityProvider.FacebookPath + "me";
    public const string FacebookInspectionPath = TestIdentityProvider.FacebookPath + "debug_token";

    public static readonly string[] Clients = [TestIdentityProvider.GoogleClientId, TestIdentityProvider.AppleClientId, TestIdentityProvider.FacebookAppId];

    public static IServiceCollection AddTestIdentityProvider(this IServiceCollection services)
    {
        services.AddOpenIddict().AddServer(options =>
        {
            options.SetAuthorizationEndpointUris(AuthorizePath, FacebookDialogPath)
                .SetTokenEndpointUris("token", FacebookTokenPath)
                .SetUserInfoEndpointUris("userinfo")
                .SetJsonWebKeySetEndpointUris("keys");
            options.AllowAuthorizationCodeFlow().RequireProofKeyForCodeExchange();
            options.RegisterScopes(OpenIddictConstants.Scopes.Email, OpenIddictConstants.Scopes.Profile, "public_profile", "name");
            options.AddEphemeralSigningKey().AddEphemeralEncryptionKey();
            // Plain JWTs, so the Graph stand-ins can read the access tokens they are handed.
            options.DisableAccessTokenEncryption();
            options.EnableDegradedMode();
            options.SetAccessTokenLifetime(TimeSpan.FromHours(1)).SetIdentityTokenLifetime(TimeSpan.FromMinutes(10));
            // Loopback: the embedded server and the browser are on this machine.
            options.UseAspNetCore().DisableTransportSecurityRequirement().EnableAuthorizationEndpointPassthrough();
            options.AddEventHandler<ValidateAuthorizationRequestContext>(b => b.UseInlineHandler(CheckAuthorization));
            options.AddEventHandler<ValidateTokenRequestContext>(b => b.UseInlineHandler(CheckTokenRequest));
            options.AddEventHandler<HandleTokenRequestContext>(b => b.UseInlineHandler(IssueTokens));
            options.AddEventHandler<HandleUserInfoRequestContext>(b => b.UseInlineHandler(DescribeUser));
        });
        return services;
    }

    public static void UseTestIdentityProvider(this IApplicationBuilder app) => app.Map(Prefix, provider =>
    {
        provider.UseAuthentication();
        provider.Run(TestProviderPages.HandleAsync);
    });

    private static ValueTask CheckAuthorization(ValidateAuthorizationRequestContext context)
    {
        if (!Clients.Contains(context.ClientId, StringComparer.Ordinal))
        {
            context.Reject(OpenIddictConstants.Errors.InvalidClient, "The test identity provider knows no such client.");
        }
        else if (!IsLoopbackRedirect(context.RedirectUri))
        {
            context.Reject(OpenIddictConstants.Errors.InvalidRequest, "The test identity provider redirects only to this machine.");
        }

        return default;
    }

    private static ValueTask CheckTokenRequest(ValidateTokenRequestContext context)
    {
        if (!Clients.Contains(context.ClientId, StringComparer.Ordinal))
        {
            context.Reject(OpenIddictConstants.Errors.InvalidClient, "The test identity provider knows no such client.");
        }

        return default;
    }

    private static ValueTask IssueTokens(HandleTokenRequestContext context)
    {
        if (context.AuthorizationCodePrincipal is { } principal)
        {
            context.SignIn(principal);
        }

        return default;
    }

    private static ValueTask DescribeUser(HandleUserInfoRequestContext context)
    {
        if (context.AccessTokenPrincipal is { } principal)
        {
            context.Subject = principal.GetClaim(OpenIddictConstants.Claims.Subject);
            context.Email = principal.GetClaim(OpenIddictConstants.Claims.Email);
            context.EmailVerified = false;
            context.Claims[OpenIddictConstants.Claims.Name] = principal.GetClaim(OpenIddictConstants.Claims.Name);
        }

        return default;
    }

    // Apple hands out the name and address at an identity's first sign-in only; the test provider does the same.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> AppleSignedInBefore = new(StringComparer.Ordinal);

    /// <summary>The signed-in test identity, its claims in the ID token and the access token alike.</summary>
    public static ClaimsPrincipal Principal(TestIdentity identity, OpenIddictRequest request)
    {
        var claims = new ClaimsIdentity(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme, OpenIddictConstants.Claims.Name, OpenIddictConstants.Claims.Role);
        claims.SetClaim(OpenIddictConstants.Claims.Subject, identity.Subject);
        var returningAppleUser = request.ClientId == TestIdentityProvider.AppleClientId && !AppleSignedInBefore.TryAdd(identity.Subject, true);
        if (!returningAppleUser)
        {
            claims.SetClaim(OpenIddictConstants.Claims.Name, identity.Name)
                .SetClaim(OpenIddictConstants.Claims.Email, identity.Email)
                // Anyone can type any address here: it must never count as verified, or it would join that address's account.
                .SetClaim(OpenIddictConstants.Claims.EmailVerified, false);
        }

        claims.SetScopes(request.GetScopes());
        claims.SetDestinations(_ => [OpenIddictConstants.Destinations.AccessToken, OpenIddictConstants.Destinations.IdentityToken]);
        return new ClaimsPrincipal(claims);
    }

    // Native apps listen on a loopback port of their choosing.
    private static bool IsLoopbackRedirect(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback && uri.UserInfo.Length == 0;
}
