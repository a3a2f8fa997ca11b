/*
 * Walks one run of the app through its account screens at two portrait window sizes and fails if
 * the harness reports a layout problem on one of them. The test opens each screen through the
 * menu's own methods or by switching its object on, then calls AssertClean before moving on. The
 * steps share one menu, so each check sees the state that the earlier steps left behind.
 */
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

public sealed class AccountScreensLayoutTests : IDisposable
{
    private readonly AccountsApp _app = new();

    public void Dispose() => _app.Dispose();

    private void AssertClean(string screen)
    {
        // A frame runs before the problems are collected, so what the test has just changed is
        // part of what gets measured.
        _app.H.Frame();
        var problems = _app.H.LayoutProblems();
        Assert.True(problems.Count == 0, $"{screen} at {_app.H.Engine.Screen.Width} × {_app.H.Engine.Screen.Height}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Every_account_screen_fits_the_window_without_overlaps(int width, int height)
    {
        _app.H.Engine.Screen.Width = width;
        _app.H.Engine.Screen.Height = height;
        var menu = _app.Menu;
        AssertClean("sign-in panel");
        Assert.True(_app.H.IsShown(LoginButton));

        menu.ShowLoadingScreen();
        menu.ShowBrowserWait("Facebook");
        AssertClean("waiting for the browser");
        menu.HideBrowserWait();
        menu.HideLoadingScreen();
        menu.AppleNotSupportedScreen.SetActive(true);
        AssertClean("Sign in with Apple not supported");
        menu.OnClickOkey_NotSupported();

        menu.OpenSignUpPanel();
        menu.OpenNotification("Your account has been created. Please sign in.", 4);
        // Moves into the banner's showing time, so the panel and the banner are measured together.
        _app.Host.AdvanceWithoutWaiting(1);
        AssertClean("sign-up panel with a banner");

        menu.OnClickForgotPassword();
        AssertClean("password reset");
        menu.OnClickBackFromForgotPassword();

        menu.DashboardScreen.SetActive(true);
        // The long values go into the held details before the settings open, so the panel is
        // filled from them.
        menu.Refresh_User_Response_Instance.data.name = "Maria Fernanda Gonçalves de Albuquerque e Silva";
        menu.Refresh_User_Response_Instance.data.email = "maria.fernanda.goncalves@correio.example.com.br";
        menu.ShowSettingScreen();
        AssertClean("settings with a long name");
        menu.OnClickChangePassword();
        AssertClean("password change");

        _app.Prompt.ProfileInfo_Name.Text = "Maria Fernanda Gonçalves";
        _app.Prompt.AddProfileBasicData.SetActive(true);
        _app.Prompt.ProfileInfo_Country.Value = 101;
        AssertClean("career basics prompt");
    }
}
