/*
 * Drives the registration form and checks its banners, the request it logs and that registering
 * does not sign the user in. AccountsApp.SignUp fills and submits the form in most tests; the
 * validation test fills the fields itself so that it can leave some empty. Banner times are
 * checked by advancing the app's frames and looking at whether the banner is still in view.
 * AssertStillSignedOut is the common end check for accepted and failed registrations.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

public sealed class SignUpTests : IDisposable
{
    private readonly AccountsApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Signed out means more than a hidden dashboard: nothing is saved for the next start, no
    /// details were asked for and userID still has its signed-out value.
    /// </summary>
    private void AssertStillSignedOut()
    {
        Assert.True(_app.H.IsShown(SignUpButton));
        Assert.False(_app.H.IsShown(DashboardScreen));
        Assert.False(_app.H.Engine.Preferences.Has(ZLV_Backend.MANUAL_LOGIN_KEY));
        Assert.Equal(0, _app.Requests(MainMenuManager2.UserDetailRequestLabel));
        Assert.Equal(462, ZLV_Backend.userID);
    }

    [Fact]
    public void An_accepted_registration_shows_its_message_for_four_seconds_and_leaves_the_user_signed_out()
    {
        _app.SignUp(AccountsApp.NewEmail());

        Assert.Equal("Your account has been created. Please sign in.", _app.BannerText);
        Assert.False(_app.Busy);
        // In view at 3.5 s and gone at 4.5 s brackets the four seconds, with half a second of
        // slack on either side.
        _app.Host.AdvanceWithoutWaiting(3.5);
        Assert.True(_app.BannerInView, "the banner left before 4 s");
        _app.Host.AdvanceWithoutWaiting(1);
        Assert.False(_app.BannerInView, "the banner was still in view after 4 s");
        AssertStillSignedOut();
    }

    [Fact]
    public void After_a_registration_the_sign_in_form_holds_the_new_accounts_address_not_the_one_typed_before()
    {
        // Typed first so that a form that kept its old text would show this address and fail the
        // comparison below.
        _app.Fill(LoginEmail, "ann@typo.example");
        var email = AccountsApp.NewEmail();
        _app.SignUp(email);

        _app.H.Click(ToLoginButton);
        Assert.Equal(email, _app.H.TextOf(LoginEmail));
        // The email is left as the app filled it in, so reaching the dashboard shows that the
        // carried-over address really signs in.
        _app.Fill(LoginPassword, AccountsApp.Password);
        _app.SetToggle(LoginTerms, true);
        _app.H.Click(LoginButton);
        _app.Host.AdvanceUntil(() => _app.H.IsShown(DashboardScreen), 5, "the dashboard");
    }

    /// <summary>
    /// "refused" registers the same address twice at the real endpoint; "no connection" sends a
    /// single registration to a closed port.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("no connection")]
    public void A_refused_or_empty_reply_shows_its_message_for_two_seconds(string outcome)
    {
        var email = AccountsApp.NewEmail();
        string expected = ExchangeSpec.ServerError;
        var address = ClosedPort.Address + "api/auth/signup";
        if (outcome == "refused")
        {
            _app.SignUp(email);
            // Outlasts the four seconds of the success banner, so that the banner read later
            // belongs to the second registration.
            _app.Host.AdvanceWithoutWaiting(5);
            expected = "This email is already registered. Please sign in.";
            // Redirects the endpoint to itself, which lets both cases share the block below.
            address = ZLV_Backend.SINGUP;
        }
        using (new RedirectedEndpoint(() => ZLV_Backend.SINGUP, v => ZLV_Backend.SINGUP = v, address))
        {
            // Counted beforehand because the refused case has already logged one reply. A failed
            // connection must log one too.
            int replies = _app.Requests(MainMenuManager2.RegisterResponseLabel);
            _app.SignUp(email);
            Assert.Equal(replies + 1, _app.Requests(MainMenuManager2.RegisterResponseLabel));
        }

        Assert.Equal(expected, _app.BannerText);
        Assert.False(_app.Busy);
        _app.Host.AdvanceWithoutWaiting(2);
        Assert.False(_app.BannerInView, "the banner was still in view after 2 s");
        AssertStillSignedOut();
    }

    /// <summary>
    /// The rows give the order: name, email present, email form, password present, terms, password
    /// length. "secret" has six characters yet gets the terms message, so length is checked after
    /// the terms. "secret7" has seven, one short of the minimum.
    /// </summary>
    [Theory]
    [InlineData("", "", "", false, "Name is required")]
    [InlineData("Ann", "", "", false, "Email is required")]
    [InlineData("Ann", "ann@b.de", "", false, "Invalid Email")]
    [InlineData("Ann", "ann@bc.de", "", false, "Password is required")]
    [InlineData("Ann", "ann@bc.de", "secret", false, "Please agree to the terms and condition")]
    [InlineData("Ann", "ann@bc.de", "s", true, "Minimum 8 characters are required")]
    [InlineData("Ann", "ann@bc.de", "secret7", true, "Minimum 8 characters are required")]
    public void The_checks_run_in_order_and_send_nothing(string name, string email, string password, bool terms, string message)
    {
        _app.H.Click(ToSignUpButton);
        if (name.Length > 0) _app.Fill(SignUpName, name);
        if (email.Length > 0) _app.Fill(SignUpEmail, email);
        if (password.Length > 0) _app.Fill(SignUpPassword, password);
        _app.SetToggle(SignUpTerms, terms);
        _app.H.Click(SignUpButton);
        _app.Host.Advance(0.6);

        Assert.Equal(message, _app.BannerText);
        Assert.True(_app.BannerInView);
        Assert.Equal(0, _app.Requests(MainMenuManager2.RegisterRequestLabel));
    }

    [Fact]
    public void The_request_holds_email_password_and_name_in_that_order_with_the_password_masked_in_the_log()
    {
        var email = AccountsApp.NewEmail();
        _app.SignUp(email, "Zoë Ångström");

        // Assert.Single fails on no match as well as on two, so exactly one registration request
        // was logged.
        var line = Assert.Single(_app.Host.LogLines, l => l.StartsWith(MainMenuManager2.RegisterRequestLabel, StringComparison.Ordinal));
        // Comparing the full line fixes the field order and also that the accented letters are
        // logged unescaped.
        Assert.Equal(MainMenuManager2.RegisterRequestLabel + $"{{\"email\":\"{email}\",\"password\":\"****\",\"name\":\"Zoë Ångström\"}}", line);
        Assert.DoesNotContain(_app.Host.LogLines, l => l.Contains(AccountsApp.Password, StringComparison.Ordinal));
    }
}
