/*
 * Drives the email sign-in form in a running app and checks what a success, a refusal and an
 * incomplete form leave behind. A test submits the form, advances frames until a reply is logged
 * or a banner is in view, then reads the menu's response objects, the static ZLV_Backend state,
 * the log and the preferences. xUnit builds a new instance for each test, so each one starts with
 * its own AccountsApp and disposes it at the end.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.Contracts;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

public sealed class SignInTests : IDisposable
{
    private readonly AccountsApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public async Task A_sign_in_sets_the_user_id_before_the_details_arrive_then_welcomes_the_user_once()
    {
        var email = AccountsApp.NewEmail();
        _app.SignUp(email, "Zoë Ångström");
        _app.SignIn(email);
        // Stops at the login reply, because the checks below look at the gap before the details
        // arrive. Waiting longer would break the zero count of detail replies.
        await _app.H.AdvanceUntilAsync(() => _app.Requests(MainMenuManager2.LoginResponseLabel) > 0, TimeSpan.FromSeconds(10), "the sign-in reply");

        var id = _app.Menu.login_Response_Instance.data.id;
        Assert.Matches("^[0-9]+$", id);
        Assert.Equal(int.Parse(id), ZLV_Backend.userID);
        // With the detail request logged but no reply to it yet, userID can only have come from
        // the login reply.
        Assert.Equal(0, _app.Requests(MainMenuManager2.UserDetailResponseLabel));
        Assert.Contains(MainMenuManager2.UserDetailRequestLabel + $"{{\"userid\":\"{id}\"}}", _app.Host.LogLines);
        Assert.True(_app.H.IsShown(DashboardScreen));

        _app.Host.AdvanceUntil(() => _app.Requests(MainMenuManager2.UserDetailResponseLabel) > 0 && _app.BannerInView, 5, "the welcome");
        Assert.Equal("Welcome Zoë Ångström", _app.BannerText);
        // Compares the whole list, so a second spoken welcome fails as well as a missing one.
        Assert.Equal(["Welcome to Zelvora"], _app.Speech.Texts);
        Assert.Equal("true", _app.Menu.Refresh_User_Response_Instance.result);
        Assert.Equal(email, _app.Menu.Refresh_User_Response_Instance.data.email);
        Assert.Contains(email, ZLV_Backend.USER_DATA);
        Assert.False(ZLV_Backend.DoWelcomeUser);
        Assert.False(_app.Busy);
    }

    [Fact]
    public void The_saved_sign_in_keeps_the_token_and_never_the_password()
    {
        _app.NewUserSignedIn();

        var saved = _app.H.Engine.Preferences.Get(ZLV_Backend.MANUAL_LOGIN_KEY);
        Assert.DoesNotContain(AccountsApp.Password, saved);
        var record = RecordJson.Parse<LoginResponseClass>(saved);
        // The check on the raw text finds the password anywhere in the saved record; this one also
        // rejects any other value left in the field.
        Assert.Equal("", record.data.password);
        Assert.NotEqual("", record.data.token);
        Assert.Equal(_app.Menu.Refresh_User_Response_Instance.data.id, record.data.id);
        // Whoever uses the screen after a sign-out finds the address, never the password.
        Assert.Equal("", _app.Menu.password_InputField_login.Text);
        Assert.DoesNotContain(_app.Host.LogLines, l => l.Contains(record.data.token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_sign_in_shows_the_servers_message_and_saves_nothing()
    {
        var email = AccountsApp.NewEmail();
        _app.SignUp(email);
        _app.SignIn(email, "not-the-password");
        _app.Host.AdvanceUntil(() => _app.Requests(MainMenuManager2.LoginResponseLabel) > 0 && _app.BannerInView, 5, "the refusal");

        Assert.Equal("Invalid email or password.", _app.BannerText);
        Assert.False(_app.Busy);
        Assert.False(_app.H.IsShown(DashboardScreen));
        Assert.False(_app.H.Engine.Preferences.Has(ZLV_Backend.MANUAL_LOGIN_KEY));
        // The same number that SignUpTests expects while nobody is signed in, so the refusal must
        // not have touched userID.
        Assert.Equal(462, ZLV_Backend.userID);
    }

    [Theory]
    [InlineData(false, "", "", "Please agree to the terms and conditions")]
    [InlineData(true, "", "", "Email is required")]
    [InlineData(true, "ann@bc.travel", "", "Invalid Email")]
    [InlineData(true, "ann@bc.de", "", "Password is required")]
    public void The_checks_run_in_order_and_send_nothing(bool terms, string email, string password, string message)
    {
        if (email.Length > 0) _app.Fill(LoginEmail, email);
        if (password.Length > 0) _app.Fill(LoginPassword, password);
        _app.SetToggle(LoginTerms, terms);
        _app.H.Click(LoginButton);
        _app.Host.Advance(0.6);

        Assert.Equal(message, _app.BannerText);
        Assert.Equal(0, _app.Requests(MainMenuManager2.LoginRequestLabel));
    }

    [Fact]
    public void The_social_buttons_ask_for_the_terms_first_and_start_nothing_without_them()
    {
        Assert.False(_app.H.IsShown(AppleButton));
        foreach (var button in new[] { GoogleButton, FacebookButton })
        {
            _app.H.Click(button);
            _app.Host.Advance(0.6);
            Assert.Equal("Please agree to the terms and conditions", _app.BannerText);
            // No opened page and no busy state together show that the click ended at the terms
            // check.
            Assert.Empty(_app.Host.Browser.Opened);
            Assert.False(_app.Busy);
        }
    }
}
