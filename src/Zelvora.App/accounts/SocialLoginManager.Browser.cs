using Zelvora.Engine.UI;
using Zelvora.Platform.SignIn;

namespace Zelvora.App.Accounts;

public sealed partial class SocialLoginManager
{
    public const string TimedOutMessage = "The sign-in took too long. Please try again.";

    private CancellationTokenSource? _browserWait;

    /// <summary>True while a provider's page is open in the browser and the app waits for it.</summary>
    public bool IsWaitingForBrowser => _browserWait != null;

    /// <summary>
    /// Opens the provider's sign-in in the browser and hands the result to <paramref name="done"/> on the main thread.
    /// The app's time stands still meanwhile, as it would while the provider's screens covered it, so delayed calls
    /// and animations (a banner's way out) wait until the user is back.
    /// </summary>
    private void OpenInBrowser(ProviderSignInRequest request, Action<ProviderSignInResult> done)
    {
        CancelBrowserSignIn();
        var wait = new CancellationTokenSource();
        _browserWait = wait;
        Engine.Clock.TimeScale = 0;
        Menu?.ShowBrowserWait(request.Provider);
        var signIn = Engine.Services.Get<IProviderSignIn>();
        _ = Task.Run(async () =>
        {
            ProviderSignInResult result;
            try
            {
                result = await signIn.SignInAsync(request, wait.Token);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                result = ProviderSignInResult.Failure(ProviderSignInOutcome.Failed, e.GetType().Name);
            }
            Engine.MainThread.Post(this, () => Finish(wait, result, done), nameof(OpenInBrowser));
        });
    }

    /// <summary>The wait screen's Cancel: the sign-in ends as cancelled.</summary>
    public void CancelBrowserSignIn() => _browserWait?.Cancel();

    private void Finish(CancellationTokenSource wait, ProviderSignInResult result, Action<ProviderSignInResult> done)
    {
        // A result of a wait that a newer sign-in replaced is dropped.
        if (!ReferenceEquals(_browserWait, wait)) return;
        _browserWait = null;
        wait.Dispose();
        Engine.Clock.TimeScale = 1;
        Menu?.HideBrowserWait();
        if (result.Outcome == ProviderSignInOutcome.TimedOut)
        {
            Engine.Log.Info($"#### {LoginType} sign-in timed out: {result.Error}");
            if (LoginType == "Google") IsGoogleInProgress = false;
            Menu?.OpenNotification(TimedOutMessage, 3, BannerTone.Error);
            return;
        }
        done(result);
    }
}
