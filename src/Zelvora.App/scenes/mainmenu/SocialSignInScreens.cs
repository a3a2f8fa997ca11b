using System.Numerics;
using Zelvora.App.Accounts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.MainMenu;

/// <summary>
/// The social sign-in's two layers: the wait while the provider's page is open in the browser (over the busy panel,
/// so its Cancel stays in reach), and the screen the Apple button shows where Sign in with Apple is not offered.
/// </summary>
public static class SocialSignInScreens
{
    public const string BrowserWaitScreen = "BrowserWaitScreen";
    public const string BrowserWaitCancel = "BrowserWaitCancel";
    public const string AppleNotSupportedScreen = "AppleNotSupportedScreen";
    public const string AppleNotSupportedOk = "AppleNotSupportedOk";

    public static void Build(SceneObject root, MainMenuManager2 manager)
    {
        var wait = Layer(root, BrowserWaitScreen, out var waitCard);
        Widgets.Spinner(waitCard, "BrowserWaitSpinner", 96);
        ScreenFrame.Heading(waitCard, "BrowserWaitTitle", MainMenuManager2.BrowserWaitTitle);
        var note = ScreenFrame.Note(waitCard, "BrowserWaitNote", "", Theme.Caption);
        Widgets.Button(waitCard, BrowserWaitCancel, "Cancel", ButtonStyle.Secondary).Clicked += manager.OnClickCancelBrowserSignIn;
        manager.BrowserWaitScreen = wait;
        manager.BrowserWaitNote = note;

        var apple = Layer(root, AppleNotSupportedScreen, out var appleCard);
        ScreenFrame.Heading(appleCard, "AppleNotSupportedTitle", "Sign in with Apple");
        ScreenFrame.Note(appleCard, "AppleNotSupportedNote", "Sign in with Apple is not available on this device. Please sign in with your email, Google or Facebook.", Theme.Caption);
        Widgets.Button(appleCard, AppleNotSupportedOk, "OK").Clicked += manager.OnClickOkey_NotSupported;
        manager.AppleNotSupportedScreen = apple;
    }

    private static SceneObject Layer(SceneObject root, string name, out SceneObject card)
    {
        var layer = Widgets.Panel(root, name, Theme.Dim);
        layer.IgnoreLayout = true;
        var panel = Widgets.Card(layer.Owner, name + "Card");
        panel.Place(new Vector2(0.5f, 0.5f), 0, 0, ScreenFrame.CardWidth, 0);
        card = ScreenFrame.Stack(panel.Owner);
        layer.Owner.SetActive(false);
        return layer.Owner;
    }
}
