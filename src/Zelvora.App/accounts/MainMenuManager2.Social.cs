using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

public partial class MainMenuManager2
{
    public const string BrowserWaitTitle = "Waiting for your browser…";

    /// <summary>Shown by the Apple button where this build offers no Sign in with Apple.</summary>
    public SceneObject AppleNotSupportedScreen = null!;

    /// <summary>Covers the app while a provider's page is open in the browser; its Cancel ends the sign-in.</summary>
    public SceneObject BrowserWaitScreen = null!;
    public Text BrowserWaitNote = null!;

    public void ShowBrowserWait(string provider)
    {
        BrowserWaitNote.Value = $"Finish signing in with {provider} in the browser window that has opened, then come back here.";
        BrowserWaitScreen.SetActive(true);
    }

    public void HideBrowserWait() => BrowserWaitScreen.SetActive(false);

    /// <summary>The wait screen's Cancel button.</summary>
    public void OnClickCancelBrowserSignIn() => Social?.CancelBrowserSignIn();

    /// <summary>The not-supported screen's button.</summary>
    public void OnClickOkey_NotSupported()
    {
        if (Social is { } social) social.OnClickOkey_NotSupported();
        else AppleNotSupportedScreen.SetActive(false);
    }
}
