/*
 * Drives the dashboard through its own buttons, wheel and back key, and checks which page, marker,
 * overlay or scene results. Most tests sign in through DashboardApp, click elements by name on its
 * harness, then advance the host's clock so that a movement can finish before the state is read.
 * The sign-in area test builds a plain AppHost instead, because it needs the main menu without a
 * signed-in user. Pages are numbered from 0, and the same index picks the button, the page and its
 * marker.
 */
using Zelvora.App.Core;
using Zelvora.App.Scenes.MainMenu;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.App.Tests.Accounts;
using Zelvora.App.Tests.Fixtures;
using Zelvora.App.Tests.Splash;
using Zelvora.Platform.Permissions;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Tests.Dashboard;

public sealed class NavigationTests
{
    /// <summary>
    /// Gives one flag per page, in page order. The marker has the same name under each bottom
    /// button, so the lookup path starts with the button to reach the right one.
    /// </summary>
    private static bool[] Markers(DashboardApp app)
        => Enumerable.Range(0, Pages.Length).Select(i => app.H.IsShown(BottomButton(i) + "/" + SelectedMarker)).ToArray();

    [Fact]
    public void The_dashboard_lands_on_page_2_and_each_bottom_button_shows_its_page_with_only_its_marker()
    {
        using var app = DashboardApp.SignedIn();
        // No button has been clicked yet, so this is the landing page: index 2, the third of five.
        Assert.Equal(2, app.Menu.DashboardScrollSnap.currentPage);
        Assert.Equal([false, false, true, false, false], Markers(app));
        Assert.Equal("Welcome, Dana Board", app.H.TextOf(WelcomeText));

        // Starting from page 2, this order visits the other four pages, and each move skips at
        // least one page in between (2 to 0, 0 to 4, 4 to 1, 1 to 3).
        foreach (int page in new[] { 0, 4, 1, 3 })
        {
            app.H.Click(BottomButton(page));
            // The page change takes time, so half a second passes on the host's clock before
            // currentPage is read.
            app.Host.Advance(0.5);
            Assert.Equal(page, app.Menu.DashboardScrollSnap.currentPage);
            // Compares the whole row, so a marker left on the previous page fails as well. For
            // page 4 the expected row is four times false, then true.
            Assert.Equal(Enumerable.Range(0, Pages.Length).Select(i => i == page), Markers(app));
        }
    }

    [Fact]
    public void Each_tab_has_its_own_icon_and_only_the_page_in_view_is_drawn_in_teal()
    {
        using var app = DashboardApp.SignedIn();
        var icons = Enumerable.Range(0, Pages.Length).Select(i => app.H.Get<Engine.UI.Button>(BottomButton(i)).IconElement!.Shape).ToList();
        // Two tabs sharing a shape would make the distinct count smaller than the number of pages.
        Assert.Equal(Pages.Length, icons.Distinct().Count());
        // Page 2 is already in view at the first click, so pressing the current tab must leave the
        // colours right too.
        foreach (int page in new[] { 2, 0, 4 })
        {
            app.H.Click(BottomButton(page));
            app.Host.Advance(0.5);
            for (int i = 0; i < Pages.Length; i++)
            {
                var tab = app.H.Get<Engine.UI.Button>(BottomButton(i));
                var ink = i == page ? Engine.UI.Theme.Teal : Engine.UI.Theme.Slate;
                // Caption and icon are compared as a pair, since both have to change colour
                // together when a tab gains or loses the view.
                Assert.Equal((ink, ink), (tab.CaptionText!.Color, tab.IconElement!.Color));
            }
        }
        Assert.Empty(app.H.LayoutProblems());
    }

    [Fact]
    public void The_wheel_over_a_page_scrolls_it_and_never_changes_the_tab()
    {
        using var app = DashboardApp.SignedIn(width: 540, height: 720);
        foreach (int page in new[] { 2, 4 })
        {
            app.H.Click(BottomButton(page));
            app.Host.Advance(0.5);
            // Small and very large turns in both directions follow each other without a reset, so
            // the tab has to hold from wherever the last turn left the page.
            foreach (var notches in new[] { -2f, -50f, 50f, 3f })
            {
                app.H.Scroll(Pages[page].Page, notches);
                app.Host.Advance(0.4);
                Assert.Equal(page, app.Menu.DashboardScrollSnap.currentPage);
            }
        }
    }

    [Fact]
    public void The_three_starts_set_the_interview_type_show_only_their_text_and_pass_the_check_into_the_scene()
    {
        using var app = DashboardApp.SignedIn();
        // Filtering this list by IsShown keeps only the visible texts, so a match with a
        // one-element list also proves that the other two are hidden.
        string[] texts = [VideoCvInstruction, PracticeInstruction, PracticeOwnInstruction];

        app.H.Click(BottomButton(1));
        app.Host.Advance(0.5);
        app.H.Click(PracticeOwnInterviewButton);
        // This start and the video CV start both set "2"; the instruction text tells them apart.
        Assert.Equal("2", ZLV_Backend.INTERVIEW_TYPE);
        Assert.Equal([PracticeOwnInstruction], texts.Where(app.H.IsShown));
        // Closing abandons this start without proceeding, so the next one begins from the
        // dashboard again.
        app.H.Click(InstructionCloseButton);

        app.H.Click(BottomButton(2));
        app.Host.Advance(0.5);
        app.H.Click(CreateVideoCvButton);
        Assert.Equal("2", ZLV_Backend.INTERVIEW_TYPE);
        Assert.Equal([VideoCvInstruction], texts.Where(app.H.IsShown));
        // The target scene is already set when the instruction opens, before anything is
        // confirmed.
        Assert.Equal(ZLV_Backend.CREATE_VIDEO_CV_SCENE, app.Menu.HardwareCheckInstance.SceneName);
        app.H.Click(InstructionCloseButton);

        app.H.Click(BottomButton(1));
        app.Host.Advance(0.5);
        app.H.Click(PracticeInterviewButton);
        Assert.Equal("0", ZLV_Backend.INTERVIEW_TYPE);
        Assert.Equal([PracticeInstruction], texts.Where(app.H.IsShown));

        // Only this last start is carried through: proceeding hides the panel, then the microphone
        // and camera windows are answered in turn, with a wait after each for the next step to
        // appear.
        app.H.Click(InstructionProceedButton);
        Assert.False(app.H.IsShown(InstructionPanel));
        app.H.Click(PermissionWindowsTemplate.AllowMicrophoneName);
        app.Host.Advance(0.6);
        app.H.Click(PermissionWindowsTemplate.AllowCameraName);
        app.Host.Advance(0.6);
        // The exact list fixes the order and allows one question per device; a repeated question
        // would fail here.
        Assert.Equal([DeviceKind.Microphone, DeviceKind.Camera], app.Consent.Asked.Select(q => q.Kind));
        Assert.Equal(ZLV_Backend.PRACTICE_INTERVIEW_SCENE, app.Host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Each row names a page, a button on it and the overlay which that button opens, so that the
    /// back key is tried over three different overlays.
    /// </summary>
    [Theory]
    [InlineData(0, OpenJobSearchButton, JobSearchScreen)]
    [InlineData(2, TutorialButton, TutorialScreen)]
    [InlineData(1, ShareInterviewButton, ShareVideoLinkScreen)]
    public void The_back_key_toggles_the_exit_screen_under_the_dashboards_overlays(int page, string opener, string overlay)
    {
        using var app = DashboardApp.SignedIn();
        app.H.Click(BottomButton(page));
        app.Host.Advance(0.5);
        app.H.Click(opener);
        app.Host.Advance(0.2);

        // The first press shows the exit screen and leaves the overlay open beneath it. The second
        // removes only the exit screen, so back does not close the overlay.
        app.H.PressBack();
        Assert.True(app.H.IsShown(ExistScreen));
        Assert.True(app.H.IsShown(overlay));
        app.H.PressBack();
        Assert.False(app.H.IsShown(ExistScreen));
        Assert.True(app.H.IsShown(overlay));
    }

    [Fact]
    public void The_back_key_on_the_sign_in_area_toggles_the_exit_screen_and_quit_ends_the_app()
    {
        AccountsApp.NewProcess();
        using var host = new AppHost();
        // The preference has to be stored before the main menu starts. The two asserts below then
        // establish that the run is on the sign-in area and not on the dashboard.
        host.Engine.Preferences.Set(ZLV_Backend.INTRO_KEY, ZLV_Backend.INTRO_KEY);
        SplashFixture.StartInMainMenuAfterVersionCheck(host);
        host.Advance(0.5);
        Assert.True(host.Harness.IsShown(MainMenuNames.MainMenuScreen));
        Assert.False(host.Harness.IsShown(MainMenuNames.DashboardScreen));

        host.Harness.PressBack();
        Assert.True(host.Harness.IsShown(ExistScreen));
        host.Harness.PressBack();
        Assert.False(host.Harness.IsShown(ExistScreen));

        // The exit screen was toggled off above, so a third press is needed to reach its confirm
        // button. Quitting shows as a flag on the engine, which the test can read.
        host.Harness.PressBack();
        host.Harness.Click(ExitConfirmButton);
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void Tutorial_opens_over_the_dashboard_and_closes_back_to_it()
    {
        using var app = DashboardApp.SignedIn();
        app.H.Click(TutorialButton);
        Assert.True(app.H.IsShown(TutorialScreen));
        app.H.Click(TutorialDoneButton);
        Assert.False(app.H.IsShown(TutorialScreen));
        Assert.True(app.H.IsShown(MainMenuNames.DashboardScreen));
    }

    /// <summary>
    /// The user leaves a typed comment, loaded job cards and a changed page behind; after sign-out
    /// each of them must be back at its starting state.
    /// </summary>
    [Fact]
    public void Signing_out_leaves_nothing_of_the_user_on_the_dashboard_for_the_next_one()
    {
        using var app = DashboardApp.SignedIn();
        app.H.Click(BottomButton(3));
        app.Host.Advance(0.5);
        app.H.TypeInto(CommentInput, "private thoughts");
        app.H.Click(BottomButton(0));
        app.Host.Advance(0.5);
        app.H.Click(OpenJobSearchButton);
        app.H.Click(SearchJobButton);
        // One child stays in the content even when no jobs are listed, as the check after sign-out
        // shows, so cards have arrived only once the count exceeds 1.
        app.Host.AdvanceUntil(() => app.Menu.JobElementContent.ChildCount > 1, 5, "the job cards");
        app.Host.Advance(3.5);
        // The screens are left in reverse order, the list before the search, to get back to the
        // dashboard and its settings button.
        app.H.Click(JobListBack);
        app.H.Click(JobSearchBack);

        app.H.Click(SettingsButton);
        app.H.Click(MainMenuNames.LogoutButton);

        Assert.True(app.H.IsShown(MainMenuNames.MainMenuScreen));
        Assert.Equal(1, app.Menu.JobElementContent.ChildCount);
        Assert.Empty(app.Menu.SearchJobResponseInstance.data);
        Assert.Equal("", app.Menu.Comment_Input.Text);
        // The user was last on page 0, so finding page 2 here proves that sign-out moved the
        // dashboard back.
        Assert.Equal(2, app.Menu.DashboardScrollSnap.currentPage);
    }
}
