namespace Zelvora.Platform.SignIn;

/// <summary>
/// One sign-in at a provider in the system browser. An OpenID Connect provider is found through its
/// <see cref="Authority"/>; a plain OAuth provider (Facebook's dialog) names its two endpoints instead.
/// </summary>
public sealed record ProviderSignInRequest
{
    /// <summary>The provider's name for logs and messages: "Google", "Facebook", "Apple".</summary>
    public required string Provider { get; init; }

    public required string ClientId { get; init; }

    /// <summary>Only for providers whose desktop clients carry a published, non-confidential secret; usually empty.</summary>
    public string ClientSecret { get; init; } = "";

    public required string Scope { get; init; }

    /// <summary>The OpenID Connect issuer; empty for a plain OAuth provider.</summary>
    public string Authority { get; init; } = "";

    public string AuthorizeEndpoint { get; init; } = "";
    public string TokenEndpoint { get; init; } = "";

    /// <summary>Added to the authorize address (for example a response mode the provider needs).</summary>
    public IReadOnlyDictionary<string, string> AuthorizeParameters { get; init; } = new Dictionary<string, string>();

    /// <summary>How long the user has to finish in the browser.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(5);

    public bool IsOpenIdConnect => Authority.Length > 0;
}
