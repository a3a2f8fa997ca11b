using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Testing;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

/// <summary>
/// Social sign-in on a run of the app: a provider button, then what the person does on the provider's page (the
/// shared server's test identity provider), then frames until the app has handled the browser's return.
/// </summary>
internal static class SocialApp
{
    public const string WaitScreen = "BrowserWaitScreen";
    public const string WaitCancel = "BrowserWaitCancel";

    public static SocialLoginManager Social => SocialLoginManager.Instance ?? throw new HarnessFailure("No social sign-in manager.");

    /// <summary>Clicks <paramref name="button"/> with the terms accepted and returns the address the app opened in the browser.</summary>
    public static string StartAtProvider(this AccountsApp app, string button)
    {
        app.SetToggle(LoginTerms, true);
        int opened = app.Host.Browser.Opened.Count;
        app.H.Click(button);
        app.Host.Advance(0.1);
        return app.Host.Browser.WaitForOpened(opened);
    }

    /// <summary>Signs in at the provider as the given person; returns the address the provider sent the browser back to.</summary>
    public static Uri ChooseIdentity(this AccountsApp app, string authorizeUrl, string name, string email)
    {
        // Off the test's synchronisation context, so the blocking wait cannot deadlock an async test.
        var back = Task.Run(() => TestProviderBrowser.SignInAsync(authorizeUrl, name, email)).GetAwaiter().GetResult();
        app.AdvanceUntilBrowserHandled();
        return back;
    }

    /// <summary>Runs frames until the app has taken the browser's result; the provider works in real time meanwhile.</summary>
    public static void AdvanceUntilBrowserHandled(this AccountsApp app)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Social.IsWaitingForBrowser)
        {
            if (DateTime.UtcNow > deadline) throw new HarnessFailure("The app never took the browser's result.");
            app.Host.Advance(1.0 / 60);
            Thread.Sleep(2);
        }
    }

    /// <summary>A whole sign-in through <paramref name="button"/>, until the user's details are in.</summary>
    public static Uri SignInWith(this AccountsApp app, string button, string name, string email)
    {
        int details = app.Requests(MainMenuManager2.UserDetailResponseLabel);
        var back = app.ChooseIdentity(app.StartAtProvider(button), name, email);
        app.Host.AdvanceUntil(() => app.Requests(MainMenuManager2.UserDetailResponseLabel) > details, 10, "the user details after the social sign-in");
        app.Host.Advance(0.2);
        return back;
    }

    /// <summary>The request the last social sign-in sent (its log line has the password masked).</summary>
    public static SocialLoginRequest LastRequest(this AccountsApp app)
    {
        Assert.Contains(app.Host.LogLines, l => l.StartsWith(SocialLoginManager.SocialRequestLabel, StringComparison.Ordinal));
        return Social.SocialLoginRequestInstance;
    }

    public static SocialLoginResponse Saved(this AccountsApp app) =>
        RecordJson.Parse<SocialLoginResponse>(app.Host.Engine.Preferences.Get(ZLV_Backend.SOCIAL_LOGIN_KEY));
}
