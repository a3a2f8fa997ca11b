namespace Zelvora.Server.Identity;

/// <summary>
/// The sign-in providers the server accepts tokens from (section "Social"). A provider without a client id is not
/// accepted, unless the test identity provider is on: then it stands in for that provider.
/// </summary>
public sealed class SocialSettings
{
    public OidcProviderSettings Google { get; set; } = new() { Authority = "https://accounts.google.com/" };
    public FacebookSettings Facebook { get; set; } = new();
    public OidcProviderSettings Apple { get; set; } = new() { Authority = "https://appleid.apple.com/" };

    /// <summary>Section "TestIdentityProvider": on in the embedded server, off unless configured elsewhere.</summary>
    public bool TestIdentityProviderEnabled { get; set; }
}

public sealed class OidcProviderSettings
{
    /// <summary>The issuer; its discovery document names the keys ID tokens are signed with.</summary>
    public string Authority { get; set; } = "";

    /// <summary>The app's client id at the provider: the audience every ID token must name.</summary>
    public string ClientId { get; set; } = "";
}

public sealed class FacebookSettings
{
    /// <summary>The Graph interface, with its version, ending with "/".</summary>
    public string GraphUrl { get; set; } = "https://graph.facebook.com/v19.0/";
    public string AppId { get; set; } = "";

    /// <summary>Used only for token inspection, as the app token "id|secret"; never logged.</summary>
    public string AppSecret { get; set; } = "";

    /// <summary>
    /// Set for the test identity provider's stand-in, whose addresses anyone can type; Facebook itself hands out only
    /// addresses its users have confirmed.
    /// </summary>
    public bool AddressesUnconfirmed { get; set; }
}
