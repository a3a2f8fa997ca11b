/*
 * Delivers links to a signed-in app and follows each one from parsing to its end. A recognised
 * link fills LinkData and CategoryData on DynamicLinksManager and opens the hardware check with a
 * link window; proceeding loads the interview scene. The tests then check the moments at which the
 * link must be forgotten: when it is refused, cancelled, consumed, or still held on a return to
 * the main menu. A link left behind would disturb the next interview the user starts, which is why
 * several tests go on to open a scene afterwards.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Interview.Practice;
using static Zelvora.App.Scenes.MainMenu.Dashboard.PermissionWindowsTemplate;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>Links that reach the signed-in app: recognised into a scene's permission check, or forgotten with a reason.</summary>
public sealed class IncomingLinkTests
{
    /// <summary>
    /// Columns are the text behind the prefix, the expected scene, the window text and the split
    /// parts. The trailing slash in 425/ still yields two parts, the second empty, and 619 opens
    /// the practice scene but with the feedback text.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Recognised => new()
    {
        { "340/2", ZLV_Backend.CREATE_VIDEO_CV_SCENE, VideoCvTextName, ["340", "2"] },
        { "425/", ZLV_Backend.PRACTICE_INTERVIEW_SCENE, PracticeTextName, ["425", ""] },
        { "619/12", ZLV_Backend.PRACTICE_INTERVIEW_SCENE, FeedbackTextName, ["619", "12"] },
    };

    [Theory]
    [MemberData(nameof(Recognised))]
    public void An_interview_link_under_the_site_or_the_app_scheme_opens_its_scene_s_check_with_the_matching_text(string behind, string scene, string text, string[] parts)
    {
        // Both prefixes must lead to the same result. Each link gets a fresh app, so nothing from
        // the first can satisfy the checks on the second.
        foreach (var link in new[] { ZLV_Backend.INTERVIEW_LINK_PREFIX + behind, DynamicLinksManager.AppLinkPrefix + behind })
        {
            using var app = Granted(DashboardApp.SignedIn());
            app.Links.Deliver(link);
            app.Host.Advance(0.2);

            var links = DynamicLinksManager.Instance!;
            Assert.Equal(behind, links.LinkData);
            Assert.Equal(parts, links.CategoryData);
            Assert.Equal(scene, app.Menu.HardwareCheckInstance.SceneName);
            Assert.True(app.H.IsShown(LinkWindowName));
            // Filters the three texts down to those on screen, so this fails if a second text is
            // shown beside the right one.
            Assert.Equal([text], new[] { VideoCvTextName, PracticeTextName, FeedbackTextName }.Where(app.H.IsShown));
        }
    }

    /// <summary>
    /// The first two cases fail on the prefix, the others on the number of parts: 425 alone gives
    /// one and 425/3/9 gives three, where practice needs exactly two. The {site} marker is swapped
    /// for the real prefix before delivery.
    /// </summary>
    [Theory]
    [InlineData("https://elsewhere.example/425/3", "is not a link to an interview of")]
    [InlineData("zelvora://profile/57", "is not a link to an interview of")]
    [InlineData("{site}425", "fewer than two parts")]
    [InlineData("{site}425/3/9", "the practice scene takes two parts, not 3")]
    public void A_link_no_scene_takes_starts_nothing_and_is_forgotten_with_the_reason_logged(string link, string reason)
    {
        using var app = Granted(DashboardApp.SignedIn());
        app.Links.Deliver(link.Replace("{site}", ZLV_Backend.INTERVIEW_LINK_PREFIX, StringComparison.Ordinal));
        app.Host.Advance(0.2);

        Assert.False(app.H.IsShown(LinkWindowName));
        Assert.False(app.Menu.HardwareCheckObj.ActiveSelf);
        // A forgotten link leaves LinkData empty and CategoryData null; the other tests rely on
        // the same pair as the sign of a cleared link.
        Assert.Equal("", DynamicLinksManager.Instance!.LinkData);
        Assert.Null(DynamicLinksManager.Instance.CategoryData);
        Assert.Contains(app.Host.LogLines, l => l.StartsWith(MainMenuManager2.ClearedLinkLogLabel, StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));

        // So the next interview the user starts goes straight to its scene, with no link window before it.
        app.Menu.OnClickPracticeInterview();
        app.Menu.OpenVideoCVScene();
        app.Host.AdvanceUntil(() => app.Host.Engine.Scenes.ActiveSceneName == ZLV_Backend.PRACTICE_INTERVIEW_SCENE, 5, "the practice scene");
    }

    [Fact]
    public void The_link_the_app_started_with_waits_for_sign_in_and_its_interview_s_questions_then_is_consumed()
    {
        // Permissions are not granted up front here, unlike in the other tests, so the microphone
        // and camera windows have to be passed before the link window can appear.
        using var app = DashboardApp.SignedIn(launchLink: DynamicLinksManager.AppLinkPrefix + "425/3");
        Assert.Equal(["425", "3"], DynamicLinksManager.Instance!.CategoryData!);
        // The check asks for the microphone and the camera first; the link window comes once both are granted.
        app.H.Click(AllowMicrophoneName);
        app.Host.AdvanceUntil(() => app.H.IsShown(CameraWindowName), 5, "the camera window");
        app.H.Click(AllowCameraName);
        app.Host.AdvanceUntil(() => app.H.IsShown(LinkWindowName), 5, "the link window");
        Assert.True(app.H.IsShown(PracticeTextName));

        app.H.Click(ProceedName);
        app.Host.AdvanceUntil(() => app.Host.LogLines.Any(l => l.StartsWith("#### GET QUESTION REQUEST : ", StringComparison.Ordinal)), 10, "the question request");
        // The link outlives the scene change, because the practice scene still needs it for its
        // question request; only then is it cleared.
        app.Host.AdvanceUntil(() => DynamicLinksManager.Instance!.LinkData.Length == 0, 10, "the link consumed");
        Assert.Equal(ZLV_Backend.PRACTICE_INTERVIEW_SCENE, app.Host.Engine.Scenes.ActiveSceneName);
        // The interview id is the link's first part. The sub_category_id expected here is 1,
        // although the link's second part is 3.
        Assert.Contains("\"interview_id\":\"425\",\"sub_category_id\":\"1\"", app.Host.LogLines.Last(l => l.StartsWith("#### GET QUESTION REQUEST : ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Null(DynamicLinksManager.Instance!.CategoryData);

        // Outside the splash and the main menu a link is dropped.
        app.Links.Deliver(DynamicLinksManager.AppLinkPrefix + "619/12");
        app.Host.Advance(0.2);
        Assert.Equal("", PendingLink.Of(app.Host.Engine).LinkData);
    }

    [Fact]
    public void A_recognised_link_its_scene_could_not_take_is_forgotten_when_the_main_menu_comes_back()
    {
        using var app = Granted(DashboardApp.SignedIn());
        // The link is well formed, so the menu recognises it and opens its scene; the refusal
        // comes only later, when the interview is looked up.
        app.Links.Deliver(ZLV_Backend.INTERVIEW_LINK_PREFIX + "424242/1");
        app.Host.Advance(0.2);
        app.H.Click(ProceedName);
        app.Host.AdvanceUntil(() => app.Host.LogLines.Any(l => l.Contains("This interview does not exist.", StringComparison.Ordinal)), 10, "the refusal");
        // The refusal alone does not clear the link. It stays until the main menu loads again,
        // which tells a link already recognised once from a new one and drops it instead of
        // opening the window a second time.
        Assert.Equal("424242/1", DynamicLinksManager.Instance!.LinkData);

        app.Host.Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        // Waits for the user details as well as the instance, so that the new menu has got through
        // its start before the link is checked.
        app.Host.AdvanceUntil(() => MainMenuManager2.Instance is { HoldsUserDetails: true }, 10, "the main menu");
        Assert.Equal("", DynamicLinksManager.Instance!.LinkData);
        Assert.Contains(app.Host.LogLines, l => l == MainMenuManager2.ClearedLinkLogLabel + "424242/1 was recognised before and its scene did not take it");
        Assert.False(app.H.IsShown(LinkWindowName));
    }

    [Fact]
    public void Turning_the_link_window_down_forgets_the_link()
    {
        using var app = Granted(DashboardApp.SignedIn());
        app.Links.Deliver(ZLV_Backend.INTERVIEW_LINK_PREFIX + "425/3");
        app.Host.Advance(0.2);
        app.H.Click(LinkCancelName);
        app.Host.Advance(0.5);

        Assert.False(app.H.IsShown(LinkWindowName));
        Assert.Equal("", DynamicLinksManager.Instance!.LinkData);
        // With the link gone, the user's own choice must reach the video CV scene, not the
        // practice scene that the cancelled link pointed to.
        app.Menu.OnClickCreateVideoCV();
        app.Menu.OpenVideoCVScene();
        app.Host.AdvanceUntil(() => app.Host.Engine.Scenes.ActiveSceneName == ZLV_Backend.CREATE_VIDEO_CV_SCENE, 5, "the video CV scene");
    }

    [Fact]
    public void A_link_that_arrives_while_the_career_basics_prompt_is_open_shows_its_window_over_the_prompt()
    {
        using var app = Granted(DashboardApp.SignedIn());
        // Opens the prompt directly, so the link arrives while it is already covering the
        // dashboard.
        UserCareerInfoManager.Instance!.AddProfileBasicData.SetActive(true);
        app.Links.Deliver(ZLV_Backend.INTERVIEW_LINK_PREFIX + "425/3");
        app.Host.Advance(0.2);

        // A real click at the button's centre: it reaches the link window only when nothing lies over it.
        app.H.Click(ProceedName);
        app.Host.AdvanceUntil(() => app.Host.Engine.Scenes.ActiveSceneName == ZLV_Backend.PRACTICE_INTERVIEW_SCENE, 5, "the practice scene");
    }

    /// <summary>
    /// Marks camera and microphone as granted, so that a delivered link goes straight to the link
    /// window. The two flags are static, not part of the app passed in; call this before delivering
    /// the link. Returns the same app, so the call can wrap SignedIn in a using declaration.
    /// </summary>
    private static DashboardApp Granted(DashboardApp app)
    {
        Zelvora.App.Interview.Permissions.HardwareCheck.CameraGranted = Zelvora.App.Interview.Permissions.HardwareCheck.MicrophoneGranted = true;
        return app;
    }
}
