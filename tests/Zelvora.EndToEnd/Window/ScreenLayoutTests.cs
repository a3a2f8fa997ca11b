/*
 * Walks the app by taps and key presses, and hands each screen to a LayoutSurvey under its own
 * name once the driver has seen it arrive. Arrival is proved by a named element, a scene, a page
 * number or a log line, so a step does not rest on a tap alone. One test takes a newly made
 * account through the regular edition and the other goes through the partner edition, which has no
 * sign-up. The private helpers share the test's driver and survey, and each picks up on the screen
 * the step before it left open. The verdict is asked for at the end, through AssertClean.
 */
using Zelvora.App.Core;
using Zelvora.App.Interview.Feedback;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Scenes.MainMenu.Profile;
using Zelvora.App.Scenes.Partner;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.Scenes.VideoCv;
using Zelvora.EndToEnd.Accounts;
using Zelvora.EndToEnd.Harness;
using Zelvora.EndToEnd.Practice;
using Zelvora.Platform.Permissions;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;
using static Zelvora.App.Scenes.MainMenu.Dashboard.PermissionWindowsTemplate;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.EndToEnd.Window;

/// <summary>
/// Every screen a user meets, reached by hand in the real window and looked at in both window sizes: no text clipped,
/// nothing outside the window or cut off by its parent, no control over another (<see cref="LayoutRules"/>). The
/// screenshots stay in artifacts/screenshots/layout-*.
/// </summary>
[Collection(DisplayCollection.Name)]
public class ScreenLayoutTests(TestDisplay display)
{
    /// <summary>
    /// SignUpAndIn types it into both the sign-up and the sign-in form, so the account made by the
    /// first can be opened by the second.
    /// </summary>
    private const string Password = "Tr0ub4dor&3-horse";

    [Fact]
    public void The_app_screens_from_the_intro_to_a_practice_review_fit_both_window_sizes()
    {
        using var app = new DesktopApp(display);
        var user = new PracticeDriver(app, "layout");
        var survey = new LayoutSurvey(app);
        app.WaitForWindow();

        user.Shown(App.Scenes.Splash.SplashScene.GetStartedName);
        // Pages are counted from 1 for the screenshot names but from 0 by the scroll view: intro-2
        // is taken after one press of Right, when CurrentPage is 1.
        for (int page = 1; page <= 3; page++)
        {
            if (page > 1) app.Key("Right");
            // The probe answers null for "not yet" and an empty string for "reached". A missing
            // IntroScrollSnap also compares unequal, so the wait goes on until the view exists.
            app.Until(() => app.Inspect().Elements.FirstOrDefault(e => e.Name == "IntroScrollSnap")?.CurrentPage == page - 1 ? "" : null, $"intro page {page}");
            survey.Check($"intro-{page}");
        }

        user.TapUntilShown(App.Scenes.Splash.SplashScene.GetStartedName, LoginEmail);
        survey.Check("sign-in");
        user.TapUntilShown(ForgotPasswordLink, ForgotEmail);
        survey.Check("forgot-password");
        // The link to the sign-up form is tapped from the sign-in form, so the forgotten-password
        // form has to be left first.
        user.TapUntilShown(ForgotBackButton, LoginEmail);
        user.TapUntilShown(ToSignUpButton, SignUpName);
        survey.Check("sign-up");
        // Returns with the career basics prompt open, which is why the next check needs no tap of
        // its own.
        SignUpAndIn(user);
        survey.Check("career-basics");
        // "None of the visible elements has this name" is how the steps here recognise something
        // that has closed. The prompt has to go before the bottom bar is tapped.
        user.TapUntil(SkipBasicInfoButton, () => app.Inspect().OnScreen.All(e => e.Name != SkipBasicInfoButton), "the prompt to close");

        for (int page = 0; page < Pages.Length; page++)
        {
            // A for loop has one variable for all its rounds, so the lambda captures a copy that
            // keeps this round's page number.
            int index = page;
            user.TapUntil(BottomButton(page), () => app.Inspect().Elements.FirstOrDefault(e => e.Name == ScrollSnap)?.CurrentPage == index, $"the {Pages[page].Caption} page");
            // The invariant lower case keeps the screenshot's name the same whatever language the
            // machine is set to.
            survey.Check("dashboard-" + Pages[page].Caption.ToLowerInvariant());
        }

        user.TapUntilShown(SettingsButton, SettingUserEmail);
        survey.Check("settings");
        user.TapUntilShown(ResetPasswordButton, OldPassword);
        survey.Check("change-password");
        // Two steps back: the password form returns to the settings, recognised by the user's
        // email, and the settings then close to the dashboard.
        user.TapUntilShown(ResetPasswordBackButton, SettingUserEmail);
        user.TapUntil(SettingBackButton, () => app.Inspect().OnScreen.All(e => e.Name != SettingUserEmail), "the settings to close");

        // The order matters. The first three helpers end back on the dashboard, where the next one
        // taps a bottom button; VideoCvStart ends inside the video CV scene, so nothing that needs
        // the dashboard can follow it.
        Jobs(user, survey);
        ProfileAndLibrary(user, survey);
        Practice(user, survey);
        VideoCvStart(user, survey);
        survey.AssertClean();
    }

    [Fact]
    public void The_partner_edition_screens_fit_both_window_sizes()
    {
        // The extra arguments start the app as the partner edition, which opens on its own home
        // scene and goes straight to a consent window.
        using var app = new DesktopApp(display, "--edition", "partner");
        var user = new PracticeDriver(app, "layout-partner");
        var survey = new LayoutSurvey(app);
        app.WaitForWindow();

        user.WaitScene(ZLV_Backend.QTV_HOME);
        user.Shown(ConsentWindow.AllowName);
        survey.Check("partner-consent");
        // Both consent windows use the same button name, so the text tells the second from the
        // first. Either wording will do, the one for a machine without a camera or the one that
        // asks to use it; elements without text are passed over by the pattern.
        user.TapUntil(ConsentWindow.AllowName, () => app.Inspect().OnScreen.Any(e => e.Text is { } t && (t.StartsWith("No camera", StringComparison.Ordinal) || t.Contains("use your camera", StringComparison.Ordinal))), "the camera's consent");
        user.TapUntil(ConsentWindow.AllowName, () => app.Inspect().OnScreen.All(e => e.Name != ConsentWindow.AllowName), "the consent window to close");
        user.Shown(PartnerStartScene.GetStartedName);
        survey.Check("partner-start");
        user.TapUntilShown(PartnerStartScene.GetStartedName, PartnerStartScene.ProceedName);
        survey.Check("partner-how-it-works");
        user.TapUntil(PartnerStartScene.ProceedName, () => app.Inspect().Scene == ZLV_Backend.QTV_INTERVIEW, "the interview scene");
        user.Shown(PartnerInterviewScene.StartName);
        survey.Check("partner-instructions");
        // The questions come as a reply that the app logs, so the log is waited for first and the
        // question screen after it.
        user.TapUntil(PartnerInterviewScene.StartName, () => app.Log.Contains("#### GET QUESTION RESPONSE: "), "the questions");
        user.Shown(QuestionScreenTemplate.SkipName);
        survey.Check("partner-question");
        // Skipping ends the answer's recording. The log line shows that it has stopped, and the
        // upload button then shows that the review is up.
        user.TapUntil(QuestionScreenTemplate.SkipName, () => app.Log.Contains("#### StopRecording"), "the answer to stop");
        user.Shown(ReviewScreenTemplate.UploadName);
        survey.Check("partner-review");
        survey.AssertClean();
    }

    /// <summary>
    /// Expects the sign-up form on screen. Registers a new account, signs in with it and returns
    /// once the career basics prompt is showing.
    /// </summary>
    private static void SignUpAndIn(PracticeDriver user)
    {
        var app = user.App;
        // A fresh GUID, 32 hex digits in the "N" form, gives each run an address that has not been
        // registered before.
        var email = $"lena.{Guid.NewGuid():N}@example.org";
        user.Fill(SignUpName, "Lena Layout");
        user.Fill(SignUpEmail, email);
        user.Fill(SignUpPassword, Password);
        user.SwitchOn(SignUpTerms);
        // The log line tells that a reply came, not what it said; it is the sign-in further down
        // that needs the account to exist.
        user.TapUntil(SignUpButton, () => app.Log.Contains(App.Accounts.MainMenuManager2.RegisterResponseLabel), "the registration reply");
        // The app may already have moved on to the sign-in form by itself, so the button is tapped
        // just when that form is not in view. The email is not typed again, because the form
        // carries it over from the registration.
        if (app.Inspect().OnScreen.All(e => e.Name != LoginEmail)) user.TapUntilShown(ToLoginButton, LoginEmail);
        user.Fill(LoginPassword, Password);
        user.SwitchOn(LoginTerms);
        user.TapUntil(LoginButton, () => app.Log.Contains(App.Accounts.MainMenuManager2.UserDetailResponseLabel), "the user's details");
        app.Until(() => app.Inspect().OnScreen.Any(e => e.Name is SkipBasicInfoButton) ? "" : null, "the career basics prompt");
    }

    /// <summary>
    /// Opens search, list and single job on top of one another, then closes them in the reverse
    /// order, since each back button belongs to the screen on top.
    /// </summary>
    private static void Jobs(PracticeDriver user, LayoutSurvey survey)
    {
        var app = user.App;
        user.TapUntilShown(BottomButton(0), OpenJobSearchButton);
        user.TapUntilShown(OpenJobSearchButton, SearchJobButton);
        survey.Check("job-search");
        user.TapUntil(SearchJobButton, () => app.Inspect().OnScreen.Any(e => e.Name == "ApplyButton"), "the first job card");
        // The first cards' logos come in one after another.
        Thread.Sleep(1500);
        survey.Check("job-list");
        user.TapUntilShown("ViewJobButton", ViewJobApplyButton);
        survey.Check("job-view");
        // Looks through Elements rather than OnScreen: the screen has to be gone from the whole
        // inspected tree, not merely out of view.
        user.TapUntil(SingleJobBack, () => app.Inspect().Elements.All(e => e.Name != SingleJobScreen), "the job to close");
        user.TapUntil(JobListBack, () => app.Inspect().Elements.All(e => e.Name != JobListScreen), "the list to close");
        user.TapUntil(JobSearchBack, () => app.Inspect().Elements.All(e => e.Name != JobSearchScreen), "the search to close");
    }

    private static void ProfileAndLibrary(PracticeDriver user, LayoutSurvey survey)
    {
        var app = user.App;
        user.TapUntilShown(BottomButton(2), WelcomeText);
        app.ScrollTo(OpenProfileButton);
        user.TapUntilShown(OpenProfileButton, "Profile_Name");
        survey.Check("profile");
        app.ScrollTo(ProfileNames.EditProfileButton);
        user.TapUntilShown(ProfileNames.EditProfileButton, "EditProfile_Name");
        survey.Check("profile-edit-personal");
        user.TapUntilShown(ProfileNames.JobTabButton, "EditProfile_City");
        survey.Check("profile-edit-job");
        user.TapUntil(ProfileNames.EditProfileScreen + "Back", () => app.Inspect().Elements.All(e => e.Name != "EditProfile_City"), "the editor to close");
        // The profile was scrolled down to reach its edit button, so its back button has to be
        // brought into view again from below.
        app.ScrollTo(ProfileNames.ProfileScreen + "Back", up: true);
        user.TapUntil(ProfileNames.ProfileScreen + "Back", () => app.Inspect().OnScreen.All(e => e.Name != "Profile_Name"), "the profile to close");

        foreach (var (button, screen) in new[] { (OpenPracticeVideosButton, "library-practice"), (OpenVideoCvsButton, "library-video-cv") })
        {
            app.ScrollTo(button);
            // The names visible before the tap are kept, because the library screens are
            // recognised by a back button that was not there before, whatever its full name is.
            var before = app.Inspect().OnScreen.Select(e => e.Name).ToHashSet();
            user.TapUntil(button, () => app.Inspect().OnScreen.Any(e => e.Name.EndsWith("Back", StringComparison.Ordinal) && !before.Contains(e.Name)), screen);
            survey.Check(screen);
            // Picks the button by the same test that ended the wait above, so First finds a match,
            // and its real name is then used to close the screen.
            var back = app.Inspect().OnScreen.First(e => e.Name.EndsWith("Back", StringComparison.Ordinal) && !before.Contains(e.Name));
            user.TapUntil(back.Name, () => app.Inspect().OnScreen.All(e => e.Name != back.Name), $"{screen} to close");
        }
    }

    private static void Practice(PracticeDriver user, LayoutSurvey survey)
    {
        var app = user.App;
        user.TapUntilShown(BottomButton(1), PracticeInterviewButton);
        user.TapUntilShown(PracticeInterviewButton, InstructionProceedButton);
        survey.Check("practice-instructions");
        // The microphone comes before the camera, and each opens a consent window with the same
        // allow button. The first window must therefore be gone before the camera is tapped, or
        // its button would pass for the second one.
        user.TapUntilShown(InstructionProceedButton, AllowMicrophoneName);
        survey.Check("permission-microphone");
        user.TapUntilShown(AllowMicrophoneName, ConsentWindow.AllowName);
        survey.Check("consent-microphone");
        user.TapUntil(ConsentWindow.AllowName, () => app.Inspect().OnScreen.All(e => e.Name != ConsentWindow.AllowName), "the consent window to close");
        user.TapUntilShown(AllowCameraName, ConsentWindow.AllowName);
        user.TapUntil(ConsentWindow.AllowName, () => app.Inspect().OnScreen.All(e => e.Name != ConsentWindow.AllowName), "the consent window to close");

        // No tap leads here: with both devices allowed, the app goes on to the interview scene by
        // itself.
        user.WaitScene(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        user.Shown(SelectionScreens.CategoryName);
        survey.Check("practice-selection");
        user.Choose(SelectionScreens.CategoryName, "General");
        // The list of interviews shows up after a category is chosen, so it is waited for before
        // the second choice.
        user.Shown(SelectionScreens.InterviewName);
        user.Choose(SelectionScreens.InterviewName, "Common Interview Questions");
        user.TapUntilShown(SelectionScreens.GoName, SelectionScreens.StartName);
        survey.Check("practice-start");
        user.TapUntil(SelectionScreens.StartName, () => app.Log.Contains("#### GET QUESTION RESPONSE: "), "the questions");
        user.Shown(PreflightScreen.GuideName);
        survey.Check("practice-preflight");
        user.TapUntilShown(PreflightScreen.SkipName, QuestionScreenTemplate.QuestionTextName);
        user.Shown(QuestionScreenTemplate.SkipName);
        survey.Check("practice-question");
        user.TapUntil(QuestionScreenTemplate.SkipName, () => app.Log.Contains("#### StopRecording"), "the answer to stop");
        user.Shown(ReviewScreenTemplate.UploadName);
        survey.Check("practice-review");
        user.TapUntilShown(ReviewScreenTemplate.FeedbackName, FeedbackPanel.PanelName);
        survey.Check("practice-feedback");
        user.TapUntil(FeedbackPanel.CloseName, () => app.Inspect().OnScreen.All(e => e.Name != FeedbackPanel.PanelName), "the panel to close");
        // Going home loads the main menu scene again, which VideoCvStart needs for its bottom bar.
        user.TapUntil(ReviewScreenTemplate.HomeName, () => app.Inspect().Scene == ZLV_Backend.MAIN_MENU_SCENE_NEW, "the dashboard");
    }

    private static void VideoCvStart(PracticeDriver user, LayoutSurvey survey)
    {
        var app = user.App;
        // The dashboard has just been loaded afresh, so the bottom bar is waited for before it is
        // tapped.
        user.Shown(BottomButton(2));
        user.TapUntil(BottomButton(2), () => app.Inspect().OnScreen.Any(e => e.Name == CreateVideoCvButton), "the home page");
        app.ScrollTo(TutorialButton);
        user.TapUntilShown(TutorialButton, TutorialDoneButton);
        survey.Check("tutorial");
        user.TapUntil(TutorialDoneButton, () => app.Inspect().OnScreen.All(e => e.Name != TutorialDoneButton), "the tutorial to close");
        // Escape on the dashboard brings up the question whether to leave. It is answered with
        // cancel, as the app has to keep running for the video CV.
        app.Key("Escape");
        user.Shown(ExitConfirmButton);
        survey.Check("exit");
        user.TapUntil(ExitCancelButton, () => app.Inspect().OnScreen.All(e => e.Name != ExitConfirmButton), "the question to close");
        app.ScrollTo(CreateVideoCvButton, up: true);
        user.TapUntilShown(CreateVideoCvButton, InstructionProceedButton);
        survey.Check("video-cv-instructions");
        // The devices were allowed during the practice run, so this button leads straight to the
        // scene, with no permission screens between.
        user.TapUntil(InstructionProceedButton, () => app.Inspect().Scene == ZLV_Backend.CREATE_VIDEO_CV_SCENE, "the video CV scene");
        user.TapUntilShown(PreflightScreen.SkipName, CvQuestionScreen.NumberName);
        // The text element can be there before its question is, so the check waits for a text that
        // is neither null nor empty.
        user.Shown(CvQuestionScreen.QuestionTextName, e => e.Text is { Length: > 0 });
        survey.Check("video-cv-question");
    }
}
