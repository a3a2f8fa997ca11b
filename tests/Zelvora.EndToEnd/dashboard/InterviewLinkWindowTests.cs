using System.Text.Json;
using System.Text.RegularExpressions;
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Scenes.Practice;
using Zelvora.EndToEnd.Harness;
using Zelvora.EndToEnd.Practice;
using Zelvora.Platform.Permissions;
using Zelvora.Platform.Share;
using Zelvora.Testing;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;
using static Zelvora.App.Scenes.MainMenu.Dashboard.PermissionWindowsTemplate;

namespace Zelvora.EndToEnd.Dashboard;

/// <summary>
/// An interview link from end to end in the real window: the user makes a short link, a browser opens it and finds
/// the preview tags, and the app's scheme link, started as a second process, opens that interview in the running app.
/// </summary>
[Collection(DisplayCollection.Name)]
public partial class InterviewLinkWindowTests(TestDisplay display)
{
    private const string Password = "Tr0ub4dor&3-horse";
    private const string Interview = "Common Interview Questions";

    [SkippableFact]
    public async Task A_short_link_previews_in_a_browser_and_its_app_link_from_a_second_launch_starts_that_interview()
    {
        Skip.IfNot(File.Exists(HeadlessChromium.Binary), "chromium is not installed");
        using var app = new DesktopApp(display);
        var user = new PracticeDriver(app, "links");
        app.WaitForWindow();
        user.SignUpAndSignIn("Lina Link", $"lina.{Guid.NewGuid():N}@example.org", Password, skipBasics: true);

        user.TapUntilShown(BottomButton(1), ShareInterviewButton);
        user.TapUntilShown(ShareInterviewButton, CategoryDropDown);
        user.Choose(CategoryDropDown, "General");
        user.Shown(SubCategoryDropDown);
        user.Choose(SubCategoryDropDown, Interview);
        user.Shot("share-chosen");
        user.TapUntil(GenerateAndShareButton, () => app.Log.Contains(MainMenuManager2.DeepLinkResponseLabel), "the short link");
        var shortLink = app.Until(() => ShortLinkReply().Match(app.Log) is { Success: true } m ? m.Groups[1].Value : null, "the short link in the reply");
        Assert.StartsWith(user.ServerAddress + "l/", shortLink);
        // The sheet shows the link with the note that the embedded server's links reach this computer only.
        user.Shown(DesktopShareSheet.SheetName);
        user.Shown(DesktopShareSheet.LocalOnlyNoteName, e => e.Text == LocalOnlyLinks.Note);
        user.Shown(ShareInterviewLinkNote);
        user.Shot("share-sheet");
        user.TapUntil(DesktopShareSheet.CloseName, () => app.Inspect().OnScreen.All(e => e.Name != DesktopShareSheet.SheetName), "the sheet to close");
        user.Shot("share-note");
        user.TapUntil(ShareVideoLinkBack, () => app.Inspect().OnScreen.All(e => e.Name != ShareVideoLinkBack), "the sharing screen to close");
        // A new user has no video CV yet: its links screen gives way to the no-video screen.
        user.TapUntilShown(BottomButton(2), ShareVideoCvButton);
        user.TapUntilShown(ShareVideoCvButton, NoVideoCvCreateButton);
        user.Shot("no-video-cv");
        user.TapUntilShown(NoVideoCvScreenBack, ShareVideoCvButton);

        string appLink;
        await using (var browser = await HeadlessChromium.StartAsync())
        {
            await browser.OpenAsync(shortLink);
            await browser.WaitForAsync("document.getElementById('open-in-app') !== null");
            string Meta(string property) => $"document.querySelector('meta[property=\"{property}\"]').content";
            Assert.Equal("Zelvora", (await browser.EvaluateAsync(Meta("og:title"))).GetString());
            Assert.Equal(Interview, (await browser.EvaluateAsync(Meta("og:description"))).GetString());
            Assert.Equal(user.ServerAddress + "static/share.png", (await browser.EvaluateAsync(Meta("og:image"))).GetString());
            appLink = (await browser.EvaluateAsync("document.getElementById('open-in-app').getAttribute('href')")).GetString()!;
            Assert.Equal("/app", (await browser.EvaluateAsync("document.getElementById('get-app').getAttribute('href')")).GetString());
        }
        Assert.Matches("^zelvora://app/[0-9]+/[0-9]+$", appLink);

        // Another window has the keyboard (the browser, say); the hand-over brings the app's window to the front.
        var root = Convert.ToUInt64(RootWindow().Match(Tool.Run(app.Display, "xwininfo", "-root")).Groups[1].Value, 16).ToString();
        Tool.Run(app.Display, "xdotool", "windowfocus", root);
        Assert.NotEqual(app.Window, Tool.Run(app.Display, "xdotool", "getwindowfocus", "-f").Trim());

        // What the desktop runs when the user clicks the button: the app again, with the link.
        var (code, output) = app.LaunchBeside(appLink);
        Assert.True(code == 0, output);
        Assert.Contains("Zelvora is already running", output, StringComparison.Ordinal);
        app.Until(() => Tool.Run(app.Display, "xdotool", "getwindowfocus", "-f").Trim() == app.Window ? "" : null, "the window to have the keyboard");

        user.Shown(AllowMicrophoneName);
        user.Shot("link-permission");
        Grant(user, AllowMicrophoneName);
        Grant(user, AllowCameraName);
        user.Shown(LinkWindowName);
        user.Shown(PracticeTextName);
        user.Shot("link-window");
        user.TapUntil(ProceedName, () => app.Log.Contains("#### GET QUESTION RESPONSE: "), "the interview's questions");
        user.WaitScene(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        var interviewId = appLink.Split('/')[3];
        Assert.Contains($"\"interview_id\":\"{interviewId}\"", app.Log, StringComparison.Ordinal);
        // The pre-flight check comes before the first question; the user goes on without it.
        user.TapUntilShown(PreflightScreen.SkipName, QuestionScreenTemplate.QuestionTextName);
        var question = user.Shown(QuestionScreenTemplate.QuestionTextName, e => e.Text is { Length: > 0 }).Text!;
        Assert.Equal("Tell us about yourself.", question);
        user.Shot("link-question");
    }

    private static void Grant(PracticeDriver user, string allow)
    {
        user.TapUntilShown(allow, ConsentWindow.AllowName);
        user.TapUntil(ConsentWindow.AllowName, () => user.App.Inspect().OnScreen.All(e => e.Name != ConsentWindow.AllowName), "the consent window to close");
    }

    [GeneratedRegex("Window id: 0x([0-9a-f]+)")]
    private static partial Regex RootWindow();

    [GeneratedRegex("#### GENERATE DEEPLINK RESPONSE: .*\"shortLink\":\"([^\"]+)\"")]
    private static partial Regex ShortLinkReply();
}
