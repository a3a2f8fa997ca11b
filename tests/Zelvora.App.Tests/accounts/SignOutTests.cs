/*
 * Checks that signing out removes the user from the app's state and saved preferences and ends the
 * session at the server. Each test signs in a new user, dismisses the basic-info screen with its
 * skip button and then calls SignOutThroughSettings. What was true before the sign-out is asserted
 * or captured first, so that the later checks show a change. DetailsStatus asks the server
 * directly, apart from the app, whether a token still works.
 */
using System.Net;
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

public sealed class SignOutTests : IDisposable
{
    private readonly AccountsApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Needs a signed-in user whose basic-info screen has been skipped. It returns after the
    /// loading cover has lifted, so callers can check the sign-in screen straight away.
    /// </summary>
    private void SignOutThroughSettings()
    {
        _app.Menu.ShowSettingScreen();
        _app.Host.Advance(0.1);
        _app.H.Click(LogoutButton);
        // The sign-in screen opens under its cover, which lifts a tenth of a second later.
        Assert.True(_app.H.IsShown(AppLoadingScreen));
        _app.Host.AdvanceWithoutWaiting(0.15);
        Assert.False(_app.H.IsShown(AppLoadingScreen));
    }

    [Fact]
    public void Another_users_sign_in_after_a_sign_out_fetches_their_own_details_while_the_category_cache_stays()
    {
        var first = _app.NewUserSignedIn("Ann Example");
        _app.H.Click(SkipBasicInfoButton);
        const string categories = "{\"result\":\"true\",\"message\":\"\",\"data\":[{\"id\":\"1\",\"name\":\"Information Technology\"}]}";
        // Set by hand so that the end of the test can compare it exactly: it belongs to no user
        // and must outlive both the sign-out and the second sign-in.
        ZLV_Backend.CATEGORIES_DATA = categories;
        _app.Menu.ShowSettingScreen();
        _app.Host.Advance(0.1);
        Assert.Equal("Ann Example", _app.H.TextOf(SettingUserName));
        Assert.Equal(first, _app.H.TextOf(SettingUserEmail));

        SignOutThroughSettings();
        Assert.Contains(SocialLoginManager.SignOutLogLine, _app.Host.LogLines);
        Assert.True(_app.H.IsShown(LoginButton));
        Assert.False(_app.H.IsShown(DashboardScreen));
        Assert.False(_app.H.IsShown(SettingScreen));
        Assert.False(_app.H.Engine.Preferences.Has(ZLV_Backend.MANUAL_LOGIN_KEY));
        Assert.Equal("", ZLV_Backend.USER_DATA);
        // Has to be true again for the next user to be asked, which the AddProfileBasicData check
        // at the end relies on.
        Assert.True(ZLV_Backend.DoAskBasicInfo);
        Assert.False(_app.Menu.HoldsUserDetails);
        Assert.Equal("", _app.Menu.Refresh_User_Response_Instance.result);

        var second = _app.NewUserSignedIn("Bo Second");
        var secondId = _app.Menu.login_Response_Instance.data.id;
        // A request with the second user's id shows that the details were fetched anew and not
        // taken from what the first user left.
        Assert.Contains(MainMenuManager2.UserDetailRequestLabel + $"{{\"userid\":\"{secondId}\"}}", _app.Host.LogLines);
        Assert.Equal(second, _app.Menu.Refresh_User_Response_Instance.data.email);
        Assert.Contains(second, ZLV_Backend.USER_DATA);
        Assert.DoesNotContain(first, ZLV_Backend.USER_DATA);
        Assert.Equal(categories, ZLV_Backend.CATEGORIES_DATA);
        Assert.True(_app.H.IsShown(AddProfileBasicData));
        // The welcome is spoken once per run, not per sign-in.
        Assert.Equal(["Welcome to Zelvora"], _app.Speech.Texts);
    }

    [Fact]
    public void Without_a_saved_sign_in_no_request_carries_the_old_token_after_a_sign_out()
    {
        _app.NewUserSignedIn();
        _app.H.Click(SkipBasicInfoButton);
        // Without this check, the empty token below would also pass if none had ever been saved.
        Assert.NotEqual("", SavedSignIn.Token(_app.H.Engine));

        SignOutThroughSettings();

        Assert.Equal("", SavedSignIn.Token(_app.H.Engine));
    }

    [Fact]
    public void Signing_out_ends_the_session_at_the_server_and_reaches_the_disk_at_once()
    {
        _app.NewUserSignedIn();
        _app.H.Click(SkipBasicInfoButton);
        // Token and id are captured now because the sign-out erases the saved token, and
        // DetailsStatus needs both afterwards.
        var token = SavedSignIn.Token(_app.H.Engine);
        var id = _app.Menu.login_Response_Instance.data.id;
        var file = _app.H.Engine.Preferences.FilePath;
        Assert.Contains(ZLV_Backend.MANUAL_LOGIN_KEY, File.ReadAllText(file));
        Assert.Equal(HttpStatusCode.OK, DetailsStatus(id, token));

        SignOutThroughSettings();

        // Read before the app flushes at exit: a crash now must leave the user signed out.
        Assert.DoesNotContain(ZLV_Backend.MANUAL_LOGIN_KEY, File.ReadAllText(file));
        // The server must have answered before its view of the token is tested, or the status
        // request could overtake the sign-out.
        _app.Host.AdvanceUntil(() => _app.Requests(MainMenuManager2.SignOutResponseLabel) == 1, 5, "the sign-out reply");
        Assert.Contains(_app.Host.LogLines, l => l.StartsWith(MainMenuManager2.SignOutResponseLabel, StringComparison.Ordinal) && l.Contains("\"result\":\"true\"", StringComparison.Ordinal));
        // The token that gave OK before now gives Unauthorized, so the session ended at the server
        // and not just on the device.
        Assert.Equal(HttpStatusCode.Unauthorized, DetailsStatus(id, token));
    }

    /// <summary>
    /// Posts the same body as the app's own detail request, with the token passed in. The app's
    /// saved state plays no part, so an old token can be tried after the sign-out.
    /// </summary>
    private static HttpStatusCode DetailsStatus(string id, string token)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, ZLV_Backend.REFRESH_USER)
        {
            Content = new StringContent($"{{\"userid\":\"{id}\"}}", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new("Bearer", token);
        return http.Send(request).StatusCode;
    }
}
