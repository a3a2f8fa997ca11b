namespace Zelvora.Platform.SignIn;

public enum ProviderSignInOutcome
{
    Succeeded,

    /// <summary>The user cancelled in the app, or declined at the provider.</summary>
    Cancelled,

    /// <summary>The browser never came back within the request's time-out.</summary>
    TimedOut,
    Failed,
}

/// <summary>What a provider sign-in gave. The tokens are secrets: nothing logs them.</summary>
public sealed record ProviderSignInResult
{
    public required ProviderSignInOutcome Outcome { get; init; }

    /// <summary>Why it failed, for the log; never a token.</summary>
    public string Error { get; init; } = "";

    public string IdToken { get; init; } = "";
    public string AccessToken { get; init; } = "";

    /// <summary>The ID token's subject, or "" for a plain OAuth provider.</summary>
    public string Subject { get; init; } = "";
    public string Name { get; init; } = "";
    public string Email { get; init; } = "";
    public string Picture { get; init; } = "";

    public static ProviderSignInResult Failure(ProviderSignInOutcome outcome, string error) => new() { Outcome = outcome, Error = error };
}
