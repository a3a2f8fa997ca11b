/*
 * Checks what a later start of the app, or a later load of the main menu, makes of the sign-in and
 * user details kept by an earlier one. Tests sign a user in, change the preferences, the cached
 * details or the details endpoint where needed, then call Restart or load the scene again. Restart
 * clears the process-wide session state but keeps the folders and preference file, while a scene
 * load keeps both. That difference decides whether the menu asks the server or uses its cache. The
 * log shows which requests went out.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

public sealed class SessionRestoreTests : IDisposable
{
    /// <summary>
    /// Runs in the order they were started. They are all kept until the end because a later run
    /// uses the folders of the one before it.
    /// </summary>
    private readonly List<AccountsApp> _runs = [new()];

    private AccountsApp App => _runs[^1];

    public void Dispose()
    {
        // Goes from newest to oldest, so a run is disposed before the earlier one whose folders it
        // opened.
        foreach (var run in Enumerable.Reverse(_runs)) run.Dispose();
    }

    /// <summary>
    /// The new run is built from the current last one, which quits first; after this, App means the
    /// new run. An AccountsApp or menu taken before the call belongs to the run that has ended.
    /// </summary>
    private AccountsApp Restart()
    {
        _runs.Add(new AccountsApp(App));
        return App;
    }

    [Fact]
    public void A_restart_restores_the_sign_in_and_asks_for_fresh_details_without_the_prompt()
    {
        _ = App.NewUserSignedIn("Zoë Ångström");
        App.H.Click(SkipBasicInfoButton);
        var id = App.Menu.login_Response_Instance.data.id;

        var run = Restart();
        // The restart had set the id back to its starting value, so a match shows that it was read
        // from the saved sign-in.
        Assert.Equal(int.Parse(id), ZLV_Backend.userID);
        Assert.True(run.H.IsShown(DashboardScreen));
        Assert.False(run.H.IsShown(MainMenuScreen));
        // A restored email sign-in offers the password change; the social one in the next test
        // hides the same button.
        Assert.True(run.Menu.ResetPasswordButton.Owner.ActiveSelf);
        run.Host.AdvanceUntil(() => run.BannerInView, 5, "the welcome");
        Assert.Equal("Welcome Zoë Ångström", run.BannerText);
        Assert.Contains(run.Host.LogLines, l => l == MainMenuManager2.UserDetailRequestLabel + $"{{\"userid\":\"{id}\"}}");
        Assert.Equal("true", run.Menu.Refresh_User_Response_Instance.result);
        Assert.False(run.H.IsShown(AddProfileBasicData));
    }

    [Fact]
    public void A_saved_social_sign_in_is_restored_without_the_password_change()
    {
        var email = App.NewUserSignedIn();
        App.H.Click(SkipBasicInfoButton);
        // Kept as the social sign-in keeps it: the provider's values in place of the server's, the token with them.
        var login = RecordJson.Parse<LoginResponseClass>(App.H.Engine.Preferences.Get(ZLV_Backend.MANUAL_LOGIN_KEY));
        // Carries the real id and token over from the email sign-in, so the embedded server
        // accepts the details request made after the restart.
        var social = new SocialLoginResponse
        {
            result = "true",
            message = "Success",
            data = new SocialLoginResponseData { id = login.data.id, email = email, password = "g-123", name = "Ann Example", type = "3", social_id = "g-123", token = login.data.token },
        };
        // Only the social sign-in may be left, or the restart could restore the email one and the
        // test would prove nothing.
        App.H.Engine.Preferences.Delete(ZLV_Backend.MANUAL_LOGIN_KEY);
        App.H.Engine.Preferences.Set(ZLV_Backend.SOCIAL_LOGIN_KEY, RecordJson.Serialize(social));

        var run = Restart();

        Assert.Equal(int.Parse(login.data.id), ZLV_Backend.userID);
        Assert.True(run.H.IsShown(DashboardScreen));
        Assert.False(run.Menu.ResetPasswordButton.Owner.ActiveSelf);
        Assert.Equal("3", run.Menu.SocialLoginResponseInstance.data.type);
        run.Host.AdvanceUntil(() => run.Requests(MainMenuManager2.UserDetailResponseLabel) > 0, 5, "the details");
        Assert.Equal("true", run.Menu.Refresh_User_Response_Instance.result);
        Assert.Equal(email, run.Menu.Refresh_User_Response_Instance.data.email);
    }

    [Fact]
    public void A_return_to_the_main_menu_within_the_run_takes_the_cached_details_with_no_banner_and_no_request()
    {
        App.NewUserSignedIn();
        App.H.Click(SkipBasicInfoButton);
        App.Host.Advance(4);
        // Taken once the sign-in has settled, so an equal count after the scene load proves that
        // the details came from the cache.
        int requests = App.Requests(MainMenuManager2.UserDetailRequestLabel);

        App.H.Engine.LoadNow(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        App.Host.Advance(3);

        Assert.Equal(requests, App.Requests(MainMenuManager2.UserDetailRequestLabel));
        Assert.True(App.H.IsShown(DashboardScreen));
        Assert.True(App.Menu.HoldsUserDetails);
        Assert.Equal("true", App.Menu.Refresh_User_Response_Instance.result);
        Assert.False(App.Menu.NotificationManagerInstance.Owner.ActiveSelf);
        Assert.False(App.H.IsShown(AddProfileBasicData));
    }

    /// <summary>
    /// The middle rows are valid JSON with an id that is no whole number: "57a" and an empty one.
    /// "[1,2]" is valid JSON too, but an array where a record is expected, so it is reported as not
    /// parsing.
    /// </summary>
    [Theory]
    [InlineData(ZLV_Backend.MANUAL_LOGIN_KEY, "not json at all", "does not parse")]
    [InlineData(ZLV_Backend.MANUAL_LOGIN_KEY, "{\"result\":\"true\",\"data\":{\"id\":\"57a\",\"token\":\"t\"}}", "not a decimal integer")]
    [InlineData(ZLV_Backend.SOCIAL_LOGIN_KEY, "{\"result\":\"true\",\"data\":{\"id\":\"\",\"token\":\"t\"}}", "not a decimal integer")]
    [InlineData(ZLV_Backend.SOCIAL_LOGIN_KEY, "[1,2]", "does not parse")]
    public void A_saved_sign_in_the_app_cannot_use_is_deleted_and_the_sign_in_screen_shown(string key, string saved, string why)
    {
        // Written by hand and flushed, so the next run finds it in the preference file.
        App.H.Engine.Preferences.Set(key, saved);
        App.H.Engine.Preferences.Flush();

        var run = Restart();

        Assert.False(run.H.Engine.Preferences.Has(key));
        Assert.Contains(run.Host.LogLines, l => l.StartsWith(MainMenuManager2.RestoreLogLabel, StringComparison.Ordinal) && l.Contains(key, StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
        Assert.True(run.H.IsShown(LoginButton));
        Assert.False(run.H.IsShown(DashboardScreen));
        // A new process starts with this false, so the true value comes from starting without a
        // usable sign-in.
        Assert.True(ZLV_Backend.DoAskBasicInfo);
        Assert.Equal(0, run.Requests(MainMenuManager2.UserDetailRequestLabel));
        // 462 is the id that NewProcess sets; finding it unchanged shows that nothing was taken
        // from the refused record.
        Assert.Equal(462, ZLV_Backend.userID);
    }

    [Fact]
    public void After_a_password_change_the_run_keeps_working_and_the_next_start_asks_for_a_sign_in()
    {
        var email = App.NewUserSignedIn();
        App.H.Click(SkipBasicInfoButton);
        App.Menu.ShowSettingScreen();
        App.Host.Advance(0.1);
        App.H.Click(ResetPasswordButton);
        App.Fill(OldPassword, AccountsApp.Password);
        App.Fill(NewPassword, "correct-horse-battery-9");
        App.Fill(ConfirmPassword, "correct-horse-battery-9");
        App.H.Click(ChangePasswordSubmitButton);
        App.Host.AdvanceUntil(() => App.Requests(MainMenuManager2.ResetResponseLabel) > 0 && App.BannerInView, 5, "the change");
        Assert.Equal("Your password has been changed.", App.BannerText);
        // Removing the saved sign-in is what makes the next start ask again; the current run goes
        // on with what it holds in memory.
        Assert.False(App.H.Engine.Preferences.Has(ZLV_Backend.MANUAL_LOGIN_KEY));
        Assert.Equal("", App.Menu.NewPass_InputField_rp.Text);

        // A user-scoped request later in the run still carries a token the server accepts.
        Refresh_User_Response? later = null;
        // Sends the request directly through the menu instead of reloading the scene, so the
        // session in memory is what gets tested. The Store branch hands the parsed reply to the
        // local variable that the wait below watches.
        App.Menu.StartStep(Exchange.Json(App.Menu, App.Menu,
            new ExchangeSpec { Url = ZLV_Backend.REFRESH_USER, ReplyLabel = "#### LATER DETAILS: " },
            RecordJson.Serialize(new Refresh_User_Request { userid = App.Menu.login_Response_Instance.data.id }),
            new ExchangeBranches<Refresh_User_Response> { Store = r => later = r }));
        App.Host.AdvanceUntil(() => later != null, 5, "the later request");
        Assert.Equal("true", later!.result);

        var run = Restart();
        Assert.True(run.H.IsShown(LoginButton));
        Assert.False(run.H.IsShown(DashboardScreen));
        // Signing in with the new password proves that the server really changed it, not just that
        // the app said so.
        run.SignIn(email, "correct-horse-battery-9");
        run.Host.AdvanceUntil(() => run.Requests(MainMenuManager2.UserDetailResponseLabel) > 0, 5, "the details after signing in anew");
        Assert.Equal("true", run.Menu.Refresh_User_Response_Instance.result);
    }

    [Fact]
    public async Task An_empty_details_reply_shows_server_error_and_loads_the_scene_again_one_second_later()
    {
        App.NewUserSignedIn();
        App.H.Click(SkipBasicInfoButton);
        var run = Restart();
        // A server that answers with nothing; one that cannot be reached at all opens the dashboard from the kept details.
        await using var empty = new ScriptedListener { Body = "" };
        // Declared after the listener and so disposed before it: the endpoint is put back while
        // the listener is still there. Without that, later tests would use the wrong address,
        // since the configuration is static.
        using var _ = new RedirectedEndpoint(() => ZLV_Backend.REFRESH_USER, v => ZLV_Backend.REFRESH_USER = v, empty.Address + "api/auth/refresh_user");
        // As after a video CV registration: the cache is dropped, so the next load asks the server.
        ZLV_Backend.USER_DATA = "";
        run.H.Engine.LoadNow(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        // Kept to tell a reloaded scene from the same one, as a new load makes a new menu object.
        var first = run.Menu;
        // The restart's own details reply is the first in this run, so the empty one is the
        // second.
        run.Host.AdvanceUntil(() => run.Requests(MainMenuManager2.UserDetailResponseLabel) > 1, 5, "an empty reply");

        Assert.Equal(ExchangeSpec.ServerError, run.BannerText);
        // The empty reply must not be cached, or the reload would use it instead of asking again.
        Assert.Equal("", ZLV_Backend.USER_DATA);
        // 0.9 s after the banner the old menu is still there; 0.2 s more, 1.1 s in all, passes the
        // one-second delay and a new one has replaced it.
        run.Host.AdvanceWithoutWaiting(0.9);
        Assert.Same(first, run.Menu);
        run.Host.AdvanceWithoutWaiting(0.2);
        Assert.NotSame(first, run.Menu);
        Assert.True(run.H.IsShown(DashboardScreen));
    }

    [Fact]
    public void With_the_server_out_of_reach_the_details_kept_from_the_last_run_open_the_dashboard_until_sign_out_removes_them()
    {
        var email = App.NewUserSignedIn();
        App.H.Click(SkipBasicInfoButton);
        var run = Restart();
        var offline = Path.Combine(run.Host.Engine.Folders.Data, "offline");
        // Looks for the user's email in the kept files and reads them anew at each call, so it can
        // be asked before and after sign-out. The folder itself has to exist, or GetFiles throws.
        bool Kept() => Directory.GetFiles(offline).Any(f => File.ReadAllText(f).Contains(email, StringComparison.Ordinal));
        using var _ = new RedirectedEndpoint(() => ZLV_Backend.REFRESH_USER, v => ZLV_Backend.REFRESH_USER = v, ClosedPort.Address + "api/auth/refresh_user");
        // Without this the scene load would take the cached details and never try the closed port.
        ZLV_Backend.USER_DATA = "";
        run.H.Engine.LoadNow(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        var first = run.Menu;
        run.Host.AdvanceUntil(() => run.BannerInView, 5, "the welcome");

        Assert.Equal("Welcome Ann Example", run.BannerText);
        Assert.Contains(run.Host.LogLines, l => l.StartsWith(OfflineReplies.OfflineLabel, StringComparison.Ordinal) && l.EndsWith("auth/refresh_user", StringComparison.Ordinal));
        // Two seconds is longer than the one-second delay of the empty-reply case, so the same
        // menu object shows that no reload was started.
        run.Host.Advance(2);
        Assert.Same(first, run.Menu);
        Assert.True(run.H.IsShown(DashboardScreen));
        Assert.True(Kept());

        run.Menu.ShowSettingScreen();
        run.Host.Advance(0.1);
        run.H.Click(LogoutButton);
        run.Host.AdvanceWithoutWaiting(0.2);
        // Signing out must remove the kept details from disk, so that this user's data does not
        // stay behind for a later offline start.
        Assert.False(Kept());
    }
}
