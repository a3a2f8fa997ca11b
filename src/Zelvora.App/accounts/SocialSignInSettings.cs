using Zelvora.Contracts;

namespace Zelvora.App.Accounts;

/// <summary>
/// Where each sign-in provider lives and the app's client ids there: settings of the build. Without any, the app
/// uses the test identity provider of the server it talks to; a deployment names the real providers through the
/// environment. Apple is offered only where a client id is set.
/// </summary>
public sealed record SocialSignInSettings
{
    public const string GoogleClientIdVariable = "ZELVORA_GOOGLE_CLIENT_ID";
    public const string GoogleClientSecretVariable = "ZELVORA_GOOGLE_CLIENT_SECRET";
    public const string GoogleAuthorityVariable = "ZELVORA_GOOGLE_AUTHORITY";
    public const string FacebookAppIdVariable = "ZELVORA_FACEBOOK_APP_ID";
    public const string FacebookGraphVariable = "ZELVORA_FACEBOOK_GRAPH";
    public const string FacebookDialogVariable = "ZELVORA_FACEBOOK_DIALOG";
    public const string AppleClientIdVariable = "ZELVORA_APPLE_CLIENT_ID";
    public const string AppleAuthorityVariable = "ZELVORA_APPLE_AUTHORITY";

    public required string GoogleAuthority { get; init; }
    public required string GoogleClientId { get; init; }

    /// <summary>Google's desktop clients carry a secret that Google itself calls not confidential; empty elsewhere.</summary>
    public string GoogleClientSecret { get; init; } = "";

    public required string FacebookAppId { get; init; }
    public required string FacebookDialog { get; init; }
    public required string FacebookTokenEndpoint { get; init; }

    /// <summary>The Graph interface with its version, ending with "/": "me" is read under it.</summary>
    public required string FacebookGraph { get; init; }

    public string AppleAuthority { get; init; } = "";

    /// <summary>Empty: this build offers no Sign in with Apple, and the Apple button shows the not-supported screen.</summary>
    public string AppleClientId { get; init; } = "";

    /// <summary>How long the app waits for the user to finish in the browser.</summary>
    public TimeSpan BrowserTimeout { get; init; } = TimeSpan.FromMinutes(5);

    public bool AppleSupported => AppleClientId.Length > 0 && AppleAuthority.Length > 0;

    /// <summary>The test identity provider of the server at <paramref name="serverRoot"/> ("http://127.0.0.1:PORT/").</summary>
    public static SocialSignInSettings TestProvider(string serverRoot, bool withApple = false)
    {
        var root = serverRoot.EndsWith('/') ? serverRoot : serverRoot + "/";
        var issuer = root + TestIdentityProvider.Issuer;
        var facebook = root + TestIdentityProvider.Path + TestIdentityProvider.FacebookPath;
        return new SocialSignInSettings
        {
            GoogleAuthority = issuer,
            GoogleClientId = TestIdentityProvider.GoogleClientId,
            FacebookAppId = TestIdentityProvider.FacebookAppId,
            FacebookDialog = facebook + "dialog/oauth",
            FacebookTokenEndpoint = facebook + "oauth/access_token",
            FacebookGraph = facebook,
            AppleAuthority = withApple ? issuer : "",
            AppleClientId = withApple ? TestIdentityProvider.AppleClientId : "",
        };
    }

    /// <summary>The test provider of <paramref name="serverRoot"/>, with each provider the environment names put in its place.</summary>
    public static SocialSignInSettings FromEnvironment(Func<string, string?> environment, string serverRoot)
    {
        string Read(string name) => environment(name)?.Trim() ?? "";
        var settings = TestProvider(serverRoot);
        if (Read(GoogleClientIdVariable) is { Length: > 0 } google)
        {
            settings = settings with
            {
                GoogleClientId = google,
                GoogleClientSecret = Read(GoogleClientSecretVariable),
                GoogleAuthority = Read(GoogleAuthorityVariable) is { Length: > 0 } a ? a : "https://accounts.google.com",
            };
        }
        if (Read(FacebookAppIdVariable) is { Length: > 0 } facebook)
        {
            var graph = Read(FacebookGraphVariable) is { Length: > 0 } g ? g.TrimEnd('/') + "/" : "https://graph.facebook.com/v19.0/";
            settings = settings with
            {
                FacebookAppId = facebook,
                FacebookGraph = graph,
                FacebookTokenEndpoint = graph + "oauth/access_token",
                FacebookDialog = Read(FacebookDialogVariable) is { Length: > 0 } d ? d : "https://www.facebook.com/v19.0/dialog/oauth",
            };
        }
        if (Read(AppleClientIdVariable) is { Length: > 0 } apple)
        {
            settings = settings with
            {
                AppleClientId = apple,
                AppleAuthority = Read(AppleAuthorityVariable) is { Length: > 0 } a ? a : "https://appleid.apple.com",
            };
        }
        return settings;
    }
}
