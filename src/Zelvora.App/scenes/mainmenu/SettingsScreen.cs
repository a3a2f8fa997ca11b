/*
 * Builds the hidden settings layer with one account card and hands its parts to the manager. The
 * name and mail texts start empty and are stored in the manager, as is the password button, so
 * that they can be changed after the build. Back and sign-out both hide the layer first and then
 * call the manager.
 */
using Zelvora.App.Accounts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Scenes.MainMenu;

/// <summary>The settings: who is signed in, the password change for e-mail accounts, and sign-out.</summary>
internal static class SettingsScreen
{
    public static void Build(SceneObject root, MainMenuManager2 manager)
    {
        var screen = ScreenFrame.Layer(root, SettingScreen, "Settings", out var back);
        back.Clicked += () =>
        {
            screen.Owner.SetActive(false);
            manager.OnClickBackSettingScreen();
        };
        var card = ScreenFrame.Card(screen.Owner, "AccountCard", ScreenFrame.HeaderHeight + Theme.Margin);
        ScreenFrame.Note(card, "AccountCaption", "Signed in as", Theme.Caption);
        var name = Widgets.Text(card, SettingUserName, "", Theme.Title, Theme.Navy);
        name.AutoHeight = true;
        var email = ScreenFrame.Note(card, SettingUserEmail, "");
        var change = Widgets.Button(card, ResetPasswordButton, "Change password", ButtonStyle.Secondary);
        change.Clicked += manager.OnClickChangePassword;
        var signOut = Widgets.Button(card, LogoutButton, "Sign out", ButtonStyle.Danger);
        // Hiding comes before Logout because nothing else in this handler closes the layer, which
        // would otherwise stay over whatever is shown next.
        signOut.Clicked += () =>
        {
            screen.Owner.SetActive(false);
            manager.Logout();
        };

        manager.SettingScreen = screen.Owner;
        manager.SettingUserName = name;
        manager.SettingUserEmail = email;
        manager.ResetPasswordButton = change;
    }

}
