namespace Zelvora.Contracts;

/// <summary>
/// The server's test identity provider, where a deployment turns it on (the embedded server always does): one
/// OpenID Connect issuer under <see cref="Path"/> that stands in for Google and Apple, and a Facebook-style dialog and
/// Graph interface beside it. The app and the server agree on these client ids so neither needs configuring.
/// </summary>
public static class TestIdentityProvider
{
    /// <summary>The issuer's path under the server's root address, ending with "/".</summary>
    public const string Path = "testidp/";

    /// <summary>The issuer's own name under the server's root: <see cref="Path"/> without the closing slash, as the provider names itself.</summary>
    public const string Issuer = "testidp";

    /// <summary>The Facebook-style dialog and Graph interface, under <see cref="Path"/>.</summary>
    public const string FacebookPath = "facebook/";

    public const string GoogleClientId = "zelvora-google-test";
    public const string FacebookAppId = "100000000000001";
    public const string AppleClientId = "zelvora-apple-test";
}
