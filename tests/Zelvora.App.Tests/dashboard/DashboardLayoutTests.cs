/*
 * Walks a signed-in app through the dashboard and collects the layout problems the harness reports
 * on each screen it stops at. One app instance serves the whole run, so every step depends on the
 * screen the previous one left open: the bottom pages come first, then the tutorial and
 * instructions, then link sharing, then the job search. Problems are gathered in one list and
 * asserted once at the end, so a single run names all the screens that fail.
 */
using Zelvora.App.Accounts;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>Every dashboard screen laid out at both window sizes: nothing overlaps, sticks out or fails to fit.</summary>
public sealed class DashboardLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Every_dashboard_screen_lays_out_cleanly(int width, int height)
    {
        using var app = DashboardApp.SignedIn(withVideoCv: true, width: width, height: height);
        var problems = new List<string>();
        void Check(string screen) => problems.AddRange(app.H.LayoutProblems().Select(p => $"{screen}: {p}"));

        for (int page = 0; page < Pages.Length; page++)
        {
            app.H.Click(BottomButton(page));
            app.Host.Advance(0.6);
            Check(Pages[page].Page);
        }

        app.H.Click(BottomButton(2));
        app.Host.Advance(0.6);
        app.H.Click(TutorialButton);
        Check(TutorialScreen);
        app.H.Click(TutorialDoneButton);
        app.H.Click(CreateVideoCvButton);
        Check(InstructionPanel);
        app.H.Click(InstructionCloseButton);
        app.H.PressBack();
        Check(ExistScreen);
        app.H.PressBack();

        app.H.Click(BottomButton(1));
        app.Host.Advance(0.6);
        app.H.Click(ShareInterviewButton);
        app.UntilBanner("Success");
        app.Host.Advance(3.5);
        app.H.Select(CategoryDropDown, 1);
        app.Host.AdvanceUntil(() => app.H.IsShown(SubCategoryDropDown), 5, "the interview list");
        app.H.Select(SubCategoryDropDown, 1);
        app.Host.Advance(3);
        Check(ShareVideoLinkScreen);
        app.H.Click(ShareVideoLinkBack);

        app.H.Click(BottomButton(0));
        app.Host.Advance(0.6);
        app.H.Click(OpenJobSearchButton);
        Check(JobSearchScreen);
        app.H.Click(SearchJobButton);
        // The length check matters because All is true for an empty list, which would end the wait
        // before the reply arrived.
        app.Host.AdvanceUntil(() => app.Menu.SearchJobResponseInstance.data.Length > 0 && app.Menu.SearchJobResponseInstance.data.All(j => j.user_profile_sprite != null), 20, "the jobs and logos");
        app.Host.Advance(3.5);
        Check(JobListScreen);
        // Child 0 of the list is the inactive template, so child 1 is the first job's card; its
        // child 11 holds the job id that ViewJob looks up.
        app.Menu.ViewJob(app.Menu.JobElementContent.GetChild(1).GetChild(11).GetComponent<Zelvora.Engine.UI.Text>()!);
        app.Host.Advance(0.1);
        Check(SingleJobScreen);

        Assert.Empty(problems);
    }
}
