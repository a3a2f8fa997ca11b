/*
 * Runs Google, Facebook and Apple sign-in against the test identity provider, from the button
 * press to the saved sign-in and the sign-out. SocialApp supplies the steps: StartAtProvider
 * returns the address the app opened, ChooseIdentity acts as the person in the browser, and frames
 * then run until the app has taken the result. The tests read the request, the saved record, the
 * banner and the log afterwards. Building an AccountsApp from an earlier one stands for a restart
 * that keeps the saved sign-in. While the browser is open the app's time scale is zero, which
 * several tests depend on.
 */
using Microsoft.AspNetCore.WebUtilities;
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

public sealed class SocialSignInTests : IDisposable
{
    private readonly AccountsApp _app = new();

    /// <summary>
    /// Cancels first, so that a test that failed while the browser was open does not leave its wait
    /// running. SocialApp.Social throws when there is no manager, so this comes before the app is
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        SocialApp.Social.CancelBrowserSignIn();
        _app.Dispose();
    }

    [Fact]
    public void Google_signs_in_through_the_browser_with_the_Google_id_as_password_and_social_id_and_lands_on_the_dashboard()
    {
        var email = AccountsApp.NewEmail();
        var authorize = _app.StartAtProvider(GoogleButton);
        Assert.StartsWith(BuildSettings.Current.ServerAddress + TestIdentityProvider.Path + "authorize?", authorize, StringComparison.Ordinal);
        Assert.True(_app.H.IsShown(SocialApp.WaitScreen));
        Assert.Equal(MainMenuManager2.BrowserWaitTitle, _app.H.TextOf("BrowserWaitTitle"));
        Assert.True(_app.Busy);
        Assert.True(SocialApp.Social.IsGoogleInProgress);
        // The app's clock stands still for as long as the browser is open; it must be back at 1
        // once the sign-in is handled.
        Assert.Equal(0f, _app.Host.Engine.Clock.TimeScale);

        // Taken before ChooseIdentity, which runs frames itself and could already see the reply
        // come in.
        int details = _app.Requests(MainMenuManager2.UserDetailResponseLabel);
        var back = _app.ChooseIdentity(authorize, "Nia Mensah", email);
        _app.Host.AdvanceUntil(() => _app.Requests(MainMenuManager2.UserDetailResponseLabel) > details, 10, "the user details");
        _app.Host.Advance(0.3);

        Assert.Equal(1f, _app.Host.Engine.Clock.TimeScale);
        Assert.False(_app.H.IsShown(SocialApp.WaitScreen));
        Assert.False(SocialApp.Social.IsGoogleInProgress);
        Assert.True(_app.H.IsShown(DashboardScreen));
        Assert.False(_app.Menu.ResetPasswordButton.Owner.ActiveSelf);
        Assert.Equal("Nia Mensah", _app.Menu.Refresh_User_Response_Instance.data.name);

        var google = SocialApp.Social.GoogleLogin_ResponseInstance;
        var sent = _app.LastRequest();
        Assert.True(google.IsSuccess);
        Assert.NotEqual("", google.id);
        // Type "3" marks Google; the tests below expect "2" for Facebook and "4" for Apple. The
        // provider's id is expected twice, as the password and as the social id.
        Assert.Equal(("3", google.id, google.id, email, "Nia Mensah"), (sent.type, sent.password, sent.social_id, sent.email, sent.name));
        Assert.Equal(ZLV_Backend.userID.ToString(System.Globalization.CultureInfo.InvariantCulture), _app.Saved().data.id);
        Assert.Equal(("3", google.id, google.id), (_app.Saved().data.type, _app.Saved().data.password, _app.Saved().data.social_id));

        // The code the browser carried and the tokens the app held are in no log line.
        var code = QueryHelpers.ParseQuery(back.Query)["code"].ToString();
        Assert.NotEqual("", code);
        Assert.DoesNotContain(_app.Host.LogLines, l => l.Contains(code, StringComparison.Ordinal) || l.Contains("eyJ", StringComparison.Ordinal));
        Assert.Contains(_app.Host.LogLines, l => l.StartsWith(SocialLoginManager.SocialRequestLabel, StringComparison.Ordinal) && l.Contains("\"provider_token\":\"****\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Facebook_signs_in_through_its_dialog_and_the_Graph_me_request_with_the_token_masked()
    {
        var email = AccountsApp.NewEmail();
        var authorize = _app.StartAtProvider(FacebookButton);
        Assert.Contains("/facebook/dialog/oauth?", authorize, StringComparison.Ordinal);
        _app.ChooseIdentity(authorize, "Tomas Novak", email);
        // Waits for the text as well as the dashboard, because the screen alone does not show that
        // the success banner has been set.
        _app.Host.AdvanceUntil(() => _app.H.IsShown(DashboardScreen) && _app.BannerText == "Success..", 10, "the dashboard");

        var graph = Assert.Single(_app.Host.LogLines, l => l.StartsWith(SocialLoginManager.FacebookRequestUrlLabel, StringComparison.Ordinal));
        // The token must be masked inside the address itself, and the commas of the field list are
        // expected percent-encoded.
        Assert.Contains("me?access_token=****&fields=id%2Cname%2Cfirst_name%2Clast_name%2Cemail%2Cpicture", graph, StringComparison.Ordinal);
        Assert.Contains(_app.Host.LogLines, l => l.StartsWith(SocialLoginManager.FacebookDetailsLabel, StringComparison.Ordinal) && l.Contains("\"first_name\":\"Tomas\"", StringComparison.Ordinal));
        var facebook = SocialApp.Social.FBLoginResponse_;
        Assert.Equal(("Tomas", "Novak", email), (facebook.first_name, facebook.last_name, facebook.email));
        var sent = _app.LastRequest();
        Assert.Equal(("2", facebook.id, facebook.id, "Tomas Novak"), (sent.type, sent.password, sent.social_id, sent.name));
        // Searches for the token the response object really holds, so a leak in any log line is
        // found, not just in the request's.
        Assert.DoesNotContain(_app.Host.LogLines, l => l.Contains(facebook.access_token, StringComparison.Ordinal));

        _app.Menu.Logout();
        _app.Host.Advance(0.3);
        Assert.Contains(SocialLoginManager.FacebookLogoutLogLine, _app.Host.LogLines);
        Assert.True(_app.H.IsShown(LoginEmail));
    }

    [Fact]
    public void Sign_out_ends_the_Google_session_of_this_run_but_a_restored_sign_in_has_none_to_end()
    {
        var email = AccountsApp.NewEmail();
        _app.SignInWith(GoogleButton, "Ravi Iyer", email);
        using (var restarted = new AccountsApp(_app))
        {
            // Still signed in after the restart, from the saved sign-in alone.
            Assert.True(restarted.H.IsShown(DashboardScreen));
            // The dashboard is already up from the saved sign-in, while the details still have to
            // come from the server.
            restarted.Host.AdvanceUntil(() => restarted.Menu.Refresh_User_Response_Instance.result == "true", 10, "the restored user's details");
            Assert.Equal("Ravi Iyer", restarted.Menu.Refresh_User_Response_Instance.data.name);
            Assert.Equal("3", restarted.Menu.SocialLoginResponseInstance.data.type);

            restarted.Menu.Logout();
            restarted.Host.Advance(0.3);
            // A restored sign-in has no Google session in this run, so the general sign-out line
            // appears without the Google one.
            Assert.DoesNotContain(SocialLoginManager.GoogleSignOutLogLine, restarted.Host.LogLines);
            Assert.Contains(SocialLoginManager.SignOutLogLine, restarted.Host.LogLines);
            Assert.True(restarted.H.IsShown(LoginEmail));
            Assert.False(restarted.Host.Engine.Preferences.Has(ZLV_Backend.SOCIAL_LOGIN_KEY));

            // The counterpart in the same run: after a fresh Google sign-in the line does appear,
            // so its absence above came from the restore and not from the restart.
            restarted.SignInWith(GoogleButton, "Ravi Iyer", email);
            restarted.Menu.Logout();
            restarted.Host.Advance(0.3);
            Assert.Contains(SocialLoginManager.GoogleSignOutLogLine, restarted.Host.LogLines);
            Assert.False(restarted.H.IsShown(DashboardScreen));
        }
    }

    [Fact]
    public async Task The_stored_sign_in_carries_the_type_and_ids_that_were_sent_whatever_the_server_answered()
    {
        // The reply differs on purpose from what is sent, for example type "9" against "3" and
        // social id "999", so a field copied from it into the saved record would show.
        await using var server = new ScriptedListener
        {
            Body = """{"result":"true","message":"ok","data":{"id":"57","email":"other@example.org","password":"x","name":"Other","type":"9","social_id":"999","token":"t-123"}}""",
        };
        // Social sign-in posts to the same endpoint as registration. The wait stays inside the
        // block so that the request goes out while the redirect holds.
        using (new RedirectedEndpoint(() => ZLV_Backend.SINGUP, v => ZLV_Backend.SINGUP = v, server.Address + "api/auth/signup"))
        {
            _app.ChooseIdentity(_app.StartAtProvider(GoogleButton), "Mei Chen", AccountsApp.NewEmail());
            _app.Host.AdvanceUntil(() => _app.Host.Engine.Preferences.Has(ZLV_Backend.SOCIAL_LOGIN_KEY), 10, "the saved sign-in");
        }

        var sent = _app.LastRequest();
        var saved = _app.Saved().data;
        Assert.Equal(57, ZLV_Backend.userID);
        // The saved record mixes two sources: email, password, name, type and social id as sent,
        // but id "57" and token "t-123" from the reply.
        Assert.Equal((sent.email, sent.password, sent.name, "3", sent.social_id), (saved.email, saved.password, saved.name, saved.type, saved.social_id));
        Assert.Equal(("57", "t-123"), (saved.id, saved.token));
    }

    [Fact]
    public void A_banner_s_way_out_waits_while_the_browser_is_open_and_cancelling_resumes_the_app_s_time()
    {
        // Clicked with the terms not accepted, which puts up a banner without opening the browser.
        _app.H.Click(GoogleButton);
        _app.Host.Advance(0.6);
        Assert.True(_app.BannerInView);

        _app.StartAtProvider(GoogleButton);
        // Five seconds would be more than enough for this banner to leave, but with the time scale
        // at zero it must stay.
        _app.Host.AdvanceWithoutWaiting(5);
        Assert.True(_app.BannerInView, "the banner went out while the browser was open");
        Assert.Equal("Please agree to the terms and conditions", _app.BannerText);

        _app.H.Click(SocialApp.WaitCancel);
        // The cancel is taken up in later frames, so the test runs them until the manager no
        // longer waits for the browser.
        _app.AdvanceUntilBrowserHandled();
        _app.Host.Advance(0.3);
        Assert.Equal(1f, _app.Host.Engine.Clock.TimeScale);
        Assert.Equal("Canceled..", _app.BannerText);
        Assert.False(SocialApp.Social.IsGoogleInProgress);
        Assert.False(_app.H.IsShown(SocialApp.WaitScreen));
        // Time runs again, so the "Canceled.." banner now leaves by itself.
        _app.Host.AdvanceWithoutWaiting(2.5);
        Assert.False(_app.BannerInView);
        Assert.False(_app.Busy);
        Assert.False(_app.H.IsShown(DashboardScreen));
    }

    [Fact]
    public void A_browser_that_never_comes_back_ends_the_wait_with_a_message()
    {
        // Has to be in place before the browser opens. The 300 ms pass in real time while
        // AdvanceUntilBrowserHandled sleeps between frames, well inside its own limit of 30 s.
        _app.Host.Engine.Services.Set(SocialSignInSettings.TestProvider(BuildSettings.Current.ServerAddress) with { BrowserTimeout = TimeSpan.FromMilliseconds(300) });
        // The returned address is dropped and nobody visits it, so the timeout is what ends the
        // wait.
        _app.StartAtProvider(FacebookButton);
        _app.AdvanceUntilBrowserHandled();
        _app.Host.Advance(0.3);

        Assert.Equal(SocialLoginManager.TimedOutMessage, _app.BannerText);
        Assert.False(_app.H.IsShown(SocialApp.WaitScreen));
        Assert.Equal(1f, _app.Host.Engine.Clock.TimeScale);
        // A sign-in that timed out must not reach the app's server.
        Assert.Equal(0, _app.Requests(SocialLoginManager.SocialRequestLabel));
    }

    [Fact]
    public void Without_Sign_in_with_Apple_the_Apple_operation_shows_the_not_supported_screen_even_with_the_terms_off()
    {
        Assert.False(_app.H.IsShown(AppleButton));
        _app.SetToggle(LoginTerms, false);
        // Called directly because the button is hidden here and cannot be clicked.
        _app.Menu.LoginUsingApple();
        _app.Host.Advance(0.3);

        Assert.True(_app.H.IsShown(Zelvora.App.Scenes.MainMenu.SocialSignInScreens.AppleNotSupportedScreen));
        // With the terms off, a banner would mean that the terms check had come before the one for
        // Apple support.
        Assert.False(_app.BannerInView);
        Assert.Empty(_app.Host.Browser.Opened);
        _app.H.Click(Zelvora.App.Scenes.MainMenu.SocialSignInScreens.AppleNotSupportedOk);
        _app.Host.Advance(0.1);
        Assert.False(_app.H.IsShown(Zelvora.App.Scenes.MainMenu.SocialSignInScreens.AppleNotSupportedScreen));
    }

    [Fact]
    public void An_Apple_credential_without_email_and_name_as_the_first_of_the_process_sends_them_empty()
    {
        var email = AccountsApp.NewEmail();
        _app.Host.Engine.Services.Set(SocialSignInSettings.TestProvider(BuildSettings.Current.ServerAddress, withApple: true));
        // Loads the menu again under the new settings, after which the Apple button that is hidden
        // in the other tests is shown.
        _app.Host.Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        _app.Host.Advance(0.3);
        Assert.True(_app.H.IsShown(AppleButton));
        _app.SignInWith(AppleButton, "Sofia Rossi", email);
        Assert.Equal(("4", email, "Sofia Rossi"), (_app.LastRequest().type, _app.LastRequest().email, _app.LastRequest().name));
        _app.Menu.Logout();
        _app.Host.Advance(0.3);

        // Apple names the person only at their first sign-in; the next process gets the id alone.
        using var next = new AccountsApp(_app);
        next.Host.Engine.Services.Set(SocialSignInSettings.TestProvider(BuildSettings.Current.ServerAddress, withApple: true));
        next.Host.Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        next.Host.Advance(0.3);
        // The same name and email as in the first run, so the empty fields below come from the
        // provider's second answer and not from different input.
        next.SignInWith(AppleButton, "Sofia Rossi", email);

        var sent = next.LastRequest();
        Assert.Equal(("4", "", ""), (sent.type, sent.email, sent.name));
        // With name and email empty, the id still fills both fields and is what ties this sign-in
        // to the account.
        Assert.Equal(sent.social_id, sent.password);
        Assert.True(next.H.IsShown(DashboardScreen));
        // The request carried no name, so this one comes from the account the server kept from the
        // first sign-in.
        Assert.Equal("Sofia Rossi", next.Menu.Refresh_User_Response_Instance.data.name);
    }
}
