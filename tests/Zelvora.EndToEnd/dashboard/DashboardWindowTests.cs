/*
 * Takes one newly made account through the dashboard in a fixed order, using a first app to sign
 * up and a second, built from it, for the tour. The helpers share the running app, and each begins
 * at the bottom bar, so a helper has to close the screens it opened before the next one can start.
 * Links the app opens are read back from the recorded openers instead of a browser. The permission
 * check comes last because it leaves the dashboard for another scene and returns, after which the
 * exit dialog can be tested.
 */
using Zelvora.EndToEnd.Accounts;
using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Dashboard;

/// <summary>
/// A signed-in user in a real window goes through every dashboard page, the job search and an application, the
/// interview catalogue, feedback, the support mail and web links, and the permission check into a placeholder
/// scene. Each screen on the way is kept as a screenshot.
/// </summary>
[Collection(DisplayCollection.Name)]
public class DashboardWindowTests(TestDisplay display)
{
    private const string Password = "Tr0ub4dor&3-horse";

    [Fact]
    public void A_signed_in_user_moves_through_the_dashboard_and_its_screens()
    {
        // Must come before either app: it changes this process's PATH, which a child process
        // receives at its start. Being declared first, it is also disposed last, after both apps.
        using var openers = new RecordedOpeners();
        using var first = new DesktopApp(display);
        SignUpAndIn(first);
        Assert.Equal(0, first.Terminate());

        // Started again, the saved sign-in lands on the home page with the user's details in.
        using var app = new DesktopApp(display, first);
        app.WaitForWindow();
        app.WaitForText("Welcome, Dana Board");
        WaitBannerGone(app);
        app.Screenshot("dashboard-home");

        string[] pages = ["Jobs", "Practice", "Feedback", "More"];
        foreach (var page in pages)
        {
            app.ClickOn("BottomButton_" + page);
            // For "Jobs" this accepts an element whose path ends in "/JobsPage" or whose name is
            // "JobsPage"; the leading slash keeps a longer last part, such as "/OldJobsPage", from
            // matching.
            app.Until(() => app.Inspect().OnScreen.Any(e => e.Path.EndsWith("/" + page + "Page", StringComparison.Ordinal) || e.Name == page + "Page") ? "" : null, $"the {page} page");
            // The wait above ends at the first sight of the page, so it gets another 400 ms to
            // settle before the picture.
            Thread.Sleep(400);
            app.Screenshot("dashboard-page-" + page.ToLowerInvariant());
        }

        Jobs(app);
        Catalogue(app);
        FeedbackAndSupport(app, openers);
        PermissionCheck(app);

        // The key has to reach the bare dashboard to bring up the exit question, which is why the
        // permission check ends back there with the banner gone.
        app.Key("Escape");
        app.WaitFor("ExitConfirmButton");
        app.Screenshot("dashboard-exit");
        app.ClickOn("ExitConfirmButton");
        Assert.Equal(0, app.Terminate());
    }

    private static void SignUpAndIn(DesktopApp app)
    {
        // A new GUID in the address keeps a repeated run from signing up with an address that is
        // already taken.
        var email = $"dana.{Guid.NewGuid():N}@example.org";
        app.WaitForWindow();
        app.ClickOn("GetStartedButton");
        app.WaitFor("LoginButton");
        app.WaitGone("AppLoadingScreen");
        app.ClickOn("ToSignUpButton");
        app.TypeInto("SignUpName", "Dana Board");
        app.TypeInto("SignUpEmail", email);
        app.TypeInto("SignUpPassword", Password);
        app.ClickOn("SignUpTerms");
        app.ClickOn("SignUpButton");
        app.WaitForText("Your account has been created");
        app.ClickOn("ToLoginButton");
        // The sign-in form already names the account just made.
        Assert.Equal(email, app.WaitFor("LoginEmail").Text);
        app.TypeInto("LoginPassword", Password);
        app.ClickOn("LoginTerms");
        app.ClickOn("LoginButton");
        app.WaitFor("DashboardScreen");
        // The career basics prompt may ask first; it is the accounts' screen, not this test's.
        var prompt = app.Until(() => app.Inspect() is var t && t.OnScreen.Any(e => e.Name == "SkipBasicInfoButton") ? "prompt"
            : t.OnScreen.Any(e => e.Name == "BottomButton_Home") ? "dashboard" : null, "the dashboard or the career basics prompt");
        if (prompt == "prompt") app.ClickOn("SkipBasicInfoButton");
    }

    private static void Jobs(DesktopApp app)
    {
        app.ClickOn("BottomButton_Jobs");
        Thread.Sleep(400);
        app.ClickOn("OpenJobSearchButton");
        app.WaitFor("SearchJobButton");
        app.Screenshot("dashboard-job-search");
        app.ClickOn("SearchJobButton");
        // Only the fragment is matched, so the test does not depend on how many jobs the search
        // returns.
        app.WaitForText("jobs found.");
        // The count text does not prove that a card is drawn, so the first card's button is waited
        // for separately.
        app.Until(() => app.Inspect().OnScreen.Count(e => e.Name == "ApplyButton") >= 1 ? "" : null, "the first job card");
        // Give the logo chain a moment: the first cards' logos are in by then.
        Thread.Sleep(1500);
        WaitBannerGone(app);
        app.Screenshot("dashboard-job-list");

        app.ClickOn("ViewJobButton");
        app.WaitFor("ViewJob_Apply_Button");
        app.Screenshot("dashboard-single-job");
        app.ClickOn("ViewJob_Apply_Button");
        // This account has never uploaded a video CV, so applying must end in this message and not
        // in an application.
        app.WaitForText("Please create and upload video CV to apply job");
        app.Screenshot("dashboard-apply-without-video-cv");
        WaitBannerGone(app);
        // The screens are closed in the reverse order of opening, each wait making sure that one
        // is gone before the back button beneath it is clicked.
        app.ClickOn("SingleJobScreenBack");
        app.WaitGone("SingleJobScreen");
        app.ClickOn("JobListScreenBack");
        app.WaitGone("JobListScreen");
        app.ClickOn("JobSearchScreenBack");
        app.WaitGone("JobSearchScreen");
    }

    private static void Catalogue(DesktopApp app)
    {
        app.ClickOn("BottomButton_Practice");
        Thread.Sleep(400);
        app.ClickOn("ShareInterviewButton");
        app.WaitFor("Category_DropDown");
        WaitBannerGone(app);
        app.Pick("Category_DropDown", "Healthcare");
        app.WaitFor("Sub_Category_DropDown");
        WaitBannerGone(app);
        // Taken before the list opens, so that its caption can be compared with the one shown
        // after the choice. The kind is checked as well as the name to get the drop-down itself.
        var interview = app.Inspect().Elements.First(e => e.Kind == "Dropdown" && e.Name == "Sub_Category_DropDown");
        app.ClickOn("Sub_Category_DropDown");
        // No particular interview is expected here, so Pick, which needs a known caption, does not
        // fit: the first option other than the placeholder is taken.
        var row = app.Until(() => app.Inspect().Elements.FirstOrDefault(e => e.Kind == "DropdownOption" && e.Text != "-- Sub Category --"), "an interview in the list");
        app.Click(row.WindowRect.CenterX, row.WindowRect.CenterY);
        app.WaitFor("GenerateAndShareButton");
        // A changed caption shows that the click chose the row and did not merely close the list.
        Assert.NotEqual(interview.Text, app.WaitFor("Sub_Category_DropDown").Text);
        app.Screenshot("dashboard-share-interview");
        app.ClickOn("ShareVideoLinkScreenBack");
        app.WaitGone("ShareVideoLinkScreen");
    }

    private static void FeedbackAndSupport(DesktopApp app, RecordedOpeners openers)
    {
        app.ClickOn("BottomButton_Feedback");
        Thread.Sleep(400);
        app.TypeInto("Comment_Input", "Clear questions, thank you");
        app.ClickOn("SendFeedbackButton");
        app.WaitForText("Thank you for your feedback!");
        app.Screenshot("dashboard-feedback-sent");
        WaitBannerGone(app);

        app.ClickOn("BottomButton_More");
        Thread.Sleep(400);
        app.ClickOn("SupportMailButton");
        // The app starts the opener as a separate process, so its line may appear some time after
        // the click. Each line is the tool's name, a space and one argument.
        var mail = app.Until(() => openers.Lines.FirstOrDefault(l => l.StartsWith("xdg-open mailto:", StringComparison.Ordinal)), "the support mail link");
        // The subject must arrive percent-encoded: "Support - Zelvora User" has to read
        // "Support%20-%20Zelvora%20User".
        Assert.Contains("?subject=Support%20-%20Zelvora%20User%20-%20Linux%20(%20", mail);
        // A plus sign stands for a space in form encoding only; in a mailto link it would remain a
        // plus in the subject.
        Assert.DoesNotContain("+", mail);
        app.ClickOn("WebsiteButton");
        // The port is left open in the match, as only the loopback address is known here.
        app.Until(() => openers.Lines.FirstOrDefault(l => l.StartsWith("xdg-open http://127.0.0.1:", StringComparison.Ordinal)), "the web site");
        app.ClickOn("InvitePeersButton");
        app.WaitFor("ShareSheet");
        app.Screenshot("dashboard-invite-share-sheet");
        app.ClickOn("ShareCopyLink");
        app.WaitForText("Copied");
        app.Screenshot("dashboard-invite-link-copied");
        app.ClickOn("ShareClose");
        app.WaitGone("ShareSheet");
    }

    private static void PermissionCheck(DesktopApp app)
    {
        app.ClickOn("BottomButton_Home");
        Thread.Sleep(400);
        // Below the fold at the smallest window: the wheel brings it up, and the page stays.
        app.ScrollTo("TutorialButton");
        // The wheel may scroll within the page but must not switch to another: the index has to be
        // 2, as expected after choosing Home.
        Assert.Equal(2, app.Inspect().Elements.First(e => e.Name == "DashboardScrollSnap").CurrentPage);
        app.ClickOn("TutorialButton");
        app.WaitFor("TutorialDoneButton");
        app.Screenshot("dashboard-tutorial");
        app.ClickOn("TutorialDoneButton");
        // The search for the tutorial button scrolled down, so this one goes up. If the button is
        // already in view, the wheel is not turned.
        app.ScrollTo("CreateVideoCVButton", up: true);
        app.ClickOn("CreateVideoCVButton");
        app.WaitFor("InstructionProceedButton");
        app.Screenshot("dashboard-instruction");
        app.ClickOn("InstructionProceedButton");

        app.WaitFor("AllowMicrophoneButton");
        app.Screenshot("dashboard-microphone-needed");
        app.ClickOn("AllowMicrophoneButton");
        app.WaitFor("ConsentAllow");
        app.Screenshot("dashboard-microphone-consent");
        app.ClickOn("ConsentAllow");
        // Both devices' consent windows use the name ConsentAllow. Waiting for the camera button
        // in between keeps the next wait from being met by the microphone's window.
        app.WaitFor("AllowCameraButton");
        app.Screenshot("dashboard-camera-needed");
        app.ClickOn("AllowCameraButton");
        app.WaitFor("ConsentAllow");
        app.Screenshot("dashboard-camera-consent");
        app.ClickOn("ConsentAllow");

        // The pre-flight check comes before the first question; it has its own window test.
        app.WaitFor(Zelvora.App.Interview.Preflight.PreflightScreen.SkipName);
        app.ClickOn(Zelvora.App.Interview.Preflight.PreflightScreen.SkipName);
        app.WaitForText("Question 1 of 3");
        // Read once without waiting, because the question text seen just before already belongs to
        // the new scene.
        Assert.Equal("2_CreateCVScene", app.Inspect().Scene);
        app.Screenshot("dashboard-video-cv-recording");
        // The back key leaves the recording for the dashboard.
        app.Key("Escape");
        app.WaitForText("Welcome, Dana Board");
        WaitBannerGone(app);
    }

    // The banner lies over the headers' back buttons while it is in view.
    private static void WaitBannerGone(DesktopApp app)
        => app.Until(() => app.Inspect().OnScreen.Any(e => e.Name == "NotificationBanner") ? null : "", "the banner to slide away");
}
