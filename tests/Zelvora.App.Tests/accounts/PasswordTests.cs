/*
 * Covers the two password flows of the main menu: changing the password from the settings while
 * signed in, and asking for a reset mail from the sign-in panel. The change tests start with
 * OpenChangePassword, which brings a new user to the change screen; the reset test starts from the
 * untouched sign-in panel. Results are read from the banner, the visible screens and the logged
 * requests, so a refusal by the app's own checks can be told from one by the server.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

public sealed class PasswordTests : IDisposable
{
    private readonly AccountsApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The career basics prompt opens after a first sign-in and has to be skipped before the
    /// settings are used. Callers get an empty change form and a user whose password is
    /// AccountsApp.Password.
    /// </summary>
    private void OpenChangePassword()
    {
        _app.NewUserSignedIn();
        _app.H.Click(SkipBasicInfoButton);
        _app.Menu.ShowSettingScreen();
        _app.Host.Advance(0.1);
        _app.H.Click(ResetPasswordButton);
    }

    /// <summary>
    /// The first failing check decides the message. "12345" against "54321" is both too short and
    /// different, and the length is reported; "12345678" against "12345679" is long enough, so the
    /// mismatch is.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "Old Password is required")]
    [InlineData("old-secret", "", "", "New Password is required")]
    [InlineData("old-secret", "new-secret", "", "Confirm Password is required")]
    [InlineData("old-secret", "1234567", "1234567", "Minimum 8 characters are required")]
    [InlineData("old-secret", "12345", "54321", "Minimum 8 characters are required")]
    [InlineData("old-secret", "12345678", "12345679", "Password Mismatched")]
    public void The_change_checks_run_in_order_and_send_nothing(string old, string fresh, string confirm, string message)
    {
        OpenChangePassword();
        if (old.Length > 0) _app.Fill(OldPassword, old);
        if (fresh.Length > 0) _app.Fill(NewPassword, fresh);
        if (confirm.Length > 0) _app.Fill(ConfirmPassword, confirm);
        _app.H.Click(ChangePasswordSubmitButton);
        _app.Host.Advance(0.6);

        Assert.Equal(message, _app.BannerText);
        Assert.Equal(0, _app.Requests(MainMenuManager2.ResetRequestLabel));
    }

    [Fact]
    public void A_wrong_current_password_is_refused_with_the_servers_message_and_the_sign_in_stays_saved()
    {
        OpenChangePassword();
        _app.Fill(OldPassword, "not-the-password");
        _app.Fill(NewPassword, "12345678");
        _app.Fill(ConfirmPassword, "12345678");
        _app.H.Click(ChangePasswordSubmitButton);
        // The new password passes the app's own checks, so this refusal has to come from the
        // server, and the test waits for its logged reply.
        _app.Host.AdvanceUntil(() => _app.Requests(MainMenuManager2.ResetResponseLabel) > 0 && _app.BannerInView, 5, "the refusal");

        Assert.NotEqual("", _app.BannerText);
        Assert.NotEqual("Your password has been changed.", _app.BannerText);
        // The saved sign-in is removed only by a successful change, so a wrong attempt must leave
        // it for the next start.
        Assert.True(_app.H.Engine.Preferences.Has(ZLV_Backend.MANUAL_LOGIN_KEY));
        var sent = Assert.Single(_app.Host.LogLines, l => l.StartsWith(MainMenuManager2.ResetRequestLabel, StringComparison.Ordinal));
        var id = _app.Menu.login_Response_Instance.data.id;
        // The user id goes out as a quoted string here, unlike the bare number in the career
        // basics request.
        Assert.Contains($"\"userid\":\"{id}\"", sent);
        // The log line must show both passwords masked, not as typed.
        Assert.Contains("\"current_password\":\"****\",\"new_password\":\"****\"", sent);
    }

    [Fact]
    public void Leaving_the_change_goes_back_to_the_settings_and_leaving_those_to_the_dashboard()
    {
        OpenChangePassword();
        // The welcome banner lies over the header until it has slid out.
        _app.Host.AdvanceWithoutWaiting(3.5);
        _app.H.Click(ResetPasswordBackButton);
        Assert.False(_app.H.IsShown(ResetPasswordScreen));
        Assert.True(_app.H.IsShown(SettingScreen));
        _app.H.Click(SettingBackButton);
        Assert.False(_app.H.IsShown(SettingScreen));
        Assert.True(_app.H.IsShown(DashboardScreen));
    }

    /// <summary>
    /// The flag tells whether a request is expected. The row that sends has no message, because its
    /// banner is compared with the server's own reply.
    /// </summary>
    [Theory]
    [InlineData("", "Email is required", false)]
    [InlineData("ann@b.de", "Invalid Email", false)]
    [InlineData("nobody.known@example.org", "", true)]
    public void The_reset_mail_checks_the_address_and_then_returns_to_the_sign_in_panel(string email, string message, bool sent)
    {
        _app.H.Click(ForgotPasswordLink);
        Assert.False(_app.H.IsShown(MainMenuScreen));
        if (email.Length > 0) _app.Fill(ForgotEmail, email);
        _app.H.Click(ForgotSubmitButton);
        _app.Host.AdvanceUntil(() => _app.BannerInView, 5, "a banner");

        // Checked for all rows: an address refused by the app must leave the count at 0, and an
        // accepted one must be sent once.
        Assert.Equal(sent ? 1 : 0, _app.Requests(MainMenuManager2.ForgotRequestLabel));
        if (!sent)
        {
            Assert.Equal(message, _app.BannerText);
            Assert.True(_app.H.IsShown(ForgotPasswordScreen));
            return;
        }
        // The same answer whether or not the address has an account, shown for 3 s.
        Assert.Equal(_app.Menu.ForgotPasswordResponseInstance.message, _app.BannerText);
        Assert.Equal("true", _app.Menu.ForgotPasswordResponseInstance.result);
        Assert.False(_app.H.IsShown(ForgotPasswordScreen));
        Assert.True(_app.H.IsShown(LoginButton));
        // Brackets the 3 s from both sides: still in view after 2.5 s, gone after 3.5 s.
        _app.Host.AdvanceWithoutWaiting(2.5);
        Assert.True(_app.BannerInView);
        _app.Host.AdvanceWithoutWaiting(1);
        Assert.False(_app.BannerInView);
    }
}
