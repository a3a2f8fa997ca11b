namespace Zelvora.Platform.SignIn;

/// <summary>Signs the user in at a provider, in the system browser, and hands back what the provider issued.</summary>
public interface IProviderSignIn
{
    /// <summary>Completes off the main thread; cancelling <paramref name="ct"/> ends the wait as <see cref="ProviderSignInOutcome.Cancelled"/>.</summary>
    Task<ProviderSignInResult> SignInAsync(ProviderSignInRequest request, CancellationToken ct);
}
