/*
 * Builds two hidden layers, one asking for a mail address and one for the current and new
 * passwords, and connects them to the manager. Both methods take the frame from ScreenFrame, stack
 * fields and a submit button in one card, subscribe the manager's handlers, and finally store the
 * layer and its fields in the manager. What is typed is neither read nor checked here.
 */
using Zelvora.App.Accounts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Scenes.MainMenu;

/// <summary>The password reset by mail, reached from the sign-in panel, and the password change, reached from the settings.</summary>
internal static class PasswordScreens
{
    public static void BuildForgot(SceneObject root, MainMenuManager2 manager)
    {
        var screen = ScreenFrame.Layer(root, ForgotPasswordScreen, "Reset password", out var back);
        back.Clicked += manager.OnClickBackFromForgotPassword;
        // The card hangs one margin below the header, because its top is measured from the top of
        // the layer and not from the header's lower edge.
        var card = ScreenFrame.Card(screen.Owner, "ForgotCard", ScreenFrame.HeaderHeight + Theme.Margin);
        ScreenFrame.Note(card, "ForgotNote", "Enter the e-mail address you signed up with. We will send you a link to choose a new password.");
        var email = Widgets.InputField(card, ForgotEmail, "E-mail", "you@example.com", ContentType.Email);
        var submit = Widgets.Button(card, ForgotSubmitButton, "Send reset link");
        submit.Clicked += manager.OnClickForgotPasswordSubmit;
        email.SubmitButton = submit;

        manager.ForgotPasswordScreen = screen.Owner;
        manager.username_InputField_fp = email;
    }

    public static void BuildChange(SceneObject root, MainMenuManager2 manager)
    {
        var screen = ScreenFrame.Layer(root, ResetPasswordScreen, "Change password", out var back);
        // This layer hides itself before the manager is told, whereas the mail layer's back button
        // calls the manager alone.
        back.Clicked += () =>
        {
            screen.Owner.SetActive(false);
            manager.OnClickBackFromResetPasswordScreen();
        };
        var card = ScreenFrame.Card(screen.Owner, "ChangeCard", ScreenFrame.HeaderHeight + Theme.Margin);
        var old = Widgets.InputField(card, OldPassword, "Current password", "Your current password", ContentType.Password);
        var fresh = Widgets.InputField(card, NewPassword, "New password", "At least 8 characters", ContentType.Password);
        var confirm = Widgets.InputField(card, ConfirmPassword, "Confirm new password", "The new password again", ContentType.Password);
        var submit = Widgets.Button(card, ChangePasswordSubmitButton, "Change password");
        submit.Clicked += manager.OnClickResetPasswordSubmitButton;
        // The three fields share one submit button, so submitting from whichever has the focus
        // takes the same path.
        foreach (var field in new[] { old, fresh, confirm }) field.SubmitButton = submit;

        manager.ResetPasswordScreen = screen.Owner;
        manager.OldPass_InputField_rp = old;
        manager.NewPass_InputField_rp = fresh;
        manager.ConfirmPass_InputField_rp = confirm;
    }
}
