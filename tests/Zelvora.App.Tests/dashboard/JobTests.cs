/*
 * Searches for jobs against the shared test server, then views them and applies for them through
 * the dashboard. Each search turns the reply into cards, one per job in reply order and named by
 * job id, while the reply itself stays in SearchJobResponseInstance. Cards, kept reply and
 * single-job view must agree, above all on whether a job was applied for. The helpers below cover
 * navigation and card lookup; they read the live card list, so a card fetched before a new search
 * should be fetched again after it.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Tests.Dashboard;

public sealed class JobTests
{
    private static void OpenSearch(DashboardApp app)
    {
        app.H.Click(BottomButton(0));
        app.Host.Advance(0.5);
        app.H.Click(OpenJobSearchButton);
    }

    /// <summary>
    /// Opens the form, searches, and returns once the reply has been handled and its banner has
    /// gone. The wait is for any search reply at all, so it works only for the first search of an
    /// app; a second one has to count replies itself. Logos may still be loading on return.
    /// </summary>
    private static void Search(DashboardApp app, string skills = "")
    {
        OpenSearch(app);
        if (skills.Length > 0) app.H.TypeInto(SkillsInput, skills);
        app.H.Click(SearchJobButton);
        app.Host.AdvanceUntil(() => app.Requests(MainMenuManager2.SearchJobResponseLabel) > 0, 5, "the search reply");
        app.Host.Advance(0.2);
        // The banner lies over the headers until it has slid away.
        app.Host.Advance(3.5);
    }

    /// <summary>
    /// Skips child 0, the inactive template the list keeps, so index 0 here is the first job.
    /// </summary>
    private static IReadOnlyList<SceneObject> Cards(DashboardApp app) => app.Menu.JobElementContent.Children.Skip(1).ToList();

    /// <summary>
    /// Cards are named by job id, which gives each one a path of its own for clicking.
    /// </summary>
    private static string CardPath(DashboardApp app, int index) => $"{JobElementContent}/{Cards(app)[index].Name}";

    private static Button ApplyOn(SceneObject card) => JobCardTemplate.ApplyButton(card);

    private static string Label(Button b) => b.Owner.GetChild(0).GetComponent<Text>()!.Value;

    /// <summary>
    /// Opens the single-job view by passing the card's id text straight to the menu, so the card
    /// need not be scrolled into reach of a click.
    /// </summary>
    private static void View(DashboardApp app, SceneObject card)
    {
        app.Menu.ViewJob(JobCardTemplate.IdText(card));
        app.Host.Advance(0.1);
    }

    [Fact]
    public void A_search_with_both_filters_at_option_0_sends_empty_ids_and_lists_every_job_with_its_logo()
    {
        using var app = DashboardApp.SignedIn();
        Search(app);

        // Option 0 in a filter means no choice and is sent as an empty id. In the $$ string,
        // double braces mark the inserted values and single braces are plain JSON.
        Assert.Equal($$"""{"userid":"{{app.Login.data.id}}","country_id":"","skills":"","job_type":"","location":""}""",
            app.LastRequest(MainMenuManager2.SearchJobRequestLabel));
        var jobs = app.Menu.SearchJobResponseInstance.data;
        var cards = Cards(app);
        Assert.True(jobs.Length > 10);
        Assert.Equal(jobs.Select(j => j.id), cards.Select(c => c.Name));
        Assert.False(app.Menu.JobElementContent.GetChild(0).ActiveSelf);
        var (first, card) = (jobs[0], cards[0]);
        // Children 1, 2, 4, 6, 9 and 11 hold title, city, description, skills, company and id.
        // Other code finds the id by index 11 too, so the order of a card's children must not
        // change.
        Assert.Equal([first.job_title, first.city, first.job_description, first.skills, first.company_name, first.id],
            new[] { 1, 2, 4, 6, 9, 11 }.Select(i => card.GetChild(i).GetComponent<Text>()!.Value));
        Assert.Equal(MainMenuManager2.Apply, Label(ApplyOn(card)));
        Assert.Equal(jobs.Length + " jobs found.", app.Banner);

        app.Host.AdvanceUntil(() => jobs.All(j => j.user_profile_sprite != null), 20, "every logo");
        Assert.All(cards, c => Assert.NotNull(c.GetChild(10).GetComponent<Image>()!.Texture));
        Assert.Same(jobs[3].user_profile_sprite, cards[3].GetChild(10).GetComponent<Image>()!.Texture);
    }

    [Fact]
    public void Logos_come_one_at_a_time_in_list_order()
    {
        using var app = DashboardApp.SignedIn();
        // Uses OpenSearch rather than Search, which waits several seconds after the reply and
        // would miss the first logos arriving.
        OpenSearch(app);
        app.H.Click(SearchJobButton);
        var order = new List<int>();
        int most = 0;
        app.Host.AdvanceUntil(() =>
        {
            // Sampled at each check of the wait, along with newly arrived logos. A peak of 1 rules
            // out overlapping downloads, and the order list must come out as 0, 1, 2 and so on.
            most = Math.Max(most, app.Host.Http.InFlight);
            var jobs = app.Menu.SearchJobResponseInstance.data;
            for (int i = 0; i < jobs.Length; i++)
            {
                if (jobs[i].user_profile_sprite != null && !order.Contains(i)) order.Add(i);
            }
            return jobs.Length > 0 && order.Count == jobs.Length;
        }, 20, "every logo");
        Assert.Equal(1, most);
        Assert.Equal(Enumerable.Range(0, order.Count), order);
    }

    [Fact]
    public void A_search_with_no_match_shows_the_message_and_an_empty_list_and_fetches_no_logo()
    {
        using var app = DashboardApp.SignedIn();
        Search(app, "no-such-skill-anywhere");
        Assert.Equal("No jobs match your search.", app.Banner);
        Assert.Empty(Cards(app));
        Assert.True(app.H.IsShown(JobListScreen));
        // With no jobs there is nothing to download, so no request may be running after the reply.
        Assert.Equal(0, app.Host.Http.InFlight);
    }

    [Fact]
    public void Applying_without_a_video_CV_sends_nothing_and_says_so_for_4_seconds()
    {
        using var app = DashboardApp.SignedIn();
        Search(app);
        app.H.Click(CardPath(app, 0) + "/ApplyButton");
        app.Host.Advance(0.3);
        Assert.Equal(MainMenuManager2.NoVideoCvMessage, app.Banner);
        // Brings the time since the click to 3.8 seconds, with the notice still in view; at 5.3
        // seconds it must be gone.
        app.Host.Advance(3.5);
        Assert.True(app.Menu.NotificationAnimator.IsInView);
        app.Host.Advance(1.5);
        Assert.False(app.Menu.NotificationAnimator.IsInView);
        Assert.Equal(0, app.Requests(MainMenuManager2.ApplyJobRequestLabel));
        Assert.Equal(MainMenuManager2.Apply, Label(ApplyOn(Cards(app)[0])));
    }

    [Fact]
    public void Applying_from_a_card_marks_the_card_the_kept_list_and_the_single_job_view_applied()
    {
        using var app = DashboardApp.SignedIn(withVideoCv: true);
        Search(app);
        var card = Cards(app)[1];
        app.H.Click(CardPath(app, 1) + "/ApplyButton");
        Assert.Equal("Loading", app.Banner);
        app.Host.AdvanceUntil(() => app.Banner.StartsWith("Your application has been sent", StringComparison.Ordinal), 5, "the application reply");

        Assert.Equal($$"""{"job_id":"{{card.Name}}","userid":"{{app.Login.data.id}}"}""", app.LastRequest(MainMenuManager2.ApplyJobRequestLabel));
        Assert.Equal(MainMenuManager2.Applied, Label(ApplyOn(card)));
        Assert.False(ApplyOn(card).Interactable);
        Assert.Equal("true", app.Menu.SearchJobResponseInstance.data[1].job_applied);
        // The view's button is disabled by the application even though the view has not been
        // opened yet.
        Assert.False(app.Menu.ViewJob_Apply_Button.Interactable);

        // Viewing a job not applied for must bring the button back to Apply, or the state of the
        // last application would carry over to every job.
        View(app, Cards(app)[0]);
        Assert.Equal(MainMenuManager2.Apply, Label(app.Menu.ViewJob_Apply_Button));
        View(app, card);
        Assert.Equal(MainMenuManager2.Applied, Label(app.Menu.ViewJob_Apply_Button));
        Assert.False(app.Menu.ViewJob_Apply_Button.Interactable);
    }

    [Fact]
    public void Jobs_applied_to_earlier_show_disabled_Applied_on_the_card_and_in_the_view()
    {
        using var app = DashboardApp.SignedIn(withVideoCv: true);
        Search(app);
        // Remembered by id because the second search builds its cards from a new reply; this finds
        // the same job without relying on its position.
        var id = Cards(app)[2].Name;
        View(app, Cards(app)[2]);
        app.H.Click(ViewJobApplyButton);
        app.Host.AdvanceUntil(() => app.Banner.StartsWith("Your application has been sent", StringComparison.Ordinal), 5, "the application reply");
        Assert.Equal(MainMenuManager2.Applied, Label(ApplyOn(Cards(app)[2])));

        app.Host.Advance(3.5);
        app.H.Click(SingleJobBack);
        app.H.Click(JobListBack);
        app.H.Click(SearchJobButton);
        // The first search already counted one reply, so the second is complete when the count
        // passes 1.
        app.Host.AdvanceUntil(() => app.Requests(MainMenuManager2.SearchJobResponseLabel) > 1, 5, "the second search");
        app.Host.Advance(0.2);

        var card = Cards(app).Single(c => c.Name == id);
        Assert.False(ApplyOn(card).Interactable);
        Assert.Equal(MainMenuManager2.Applied, Label(ApplyOn(card)));
        // Guards against the applied state spreading to other cards when they are built.
        Assert.True(Cards(app).Where(c => c.Name != id).All(c => ApplyOn(c).Interactable));
        View(app, card);
        Assert.Equal(MainMenuManager2.Applied, Label(app.Menu.ViewJob_Apply_Button));
        Assert.False(app.Menu.ViewJob_Apply_Button.Interactable);
    }

    /// <summary>
    /// The rate changes at both ends of the range: 10 lines give 10 x 110 = 1100 and 11 give 11 x
    /// 150 = 1650, while 19 give 2850 and 20 drop back to 2200.
    /// </summary>
    [Theory]
    [InlineData(3, 330)]
    [InlineData(10, 1100)]
    [InlineData(11, 1650)]
    [InlineData(12, 1800)]
    [InlineData(19, 2850)]
    [InlineData(20, 2200)]
    public void The_description_box_is_150_a_line_from_11_to_19_lines_and_110_otherwise(int lines, float height)
    {
        using var app = DashboardApp.SignedIn();
        Search(app);
        var job = app.Menu.SearchJobResponseInstance.data[0];
        // Changes the kept reply after the card was built. The view shows the new text, so it
        // reads the reply and not the card.
        job.job_description = string.Join("\n", Enumerable.Range(1, lines).Select(i => $"Line {i}"));

        app.H.Click(CardPath(app, 0) + "/ViewJobButton");

        var box = app.H.Element(DescriptionBox);
        Assert.Equal(new System.Numerics.Vector2(0, height), box.Size);
        Assert.Contains($"Line : {lines}", app.Host.LogLines);
        Assert.Equal(job.job_description, app.H.TextOf("ViewJob_job_description"));
    }

    [Fact]
    public void A_job_opened_before_its_logo_arrived_shows_no_logo_and_an_unknown_id_leaves_the_view_as_it_was()
    {
        using var app = DashboardApp.SignedIn();
        Search(app);
        var jobs = app.Menu.SearchJobResponseInstance.data;
        var last = Cards(app)[^1];
        // Takes the logo away again, so the test does not depend on how far the downloads have
        // come.
        jobs[^1].user_profile_sprite = null;
        View(app, last);
        Assert.Null(app.Menu.ViewJob_Company_logo.Texture);
        Assert.Equal(jobs[^1].job_title, app.Menu.ViewJob_job_title.Value);

        // A text that belongs to no card, with an id that is not in the reply. ViewJob must find
        // no match and leave the last job's title and id in place.
        var stranger = Widgets.Text(app.Menu.Owner, "StrangerId", "999999");
        app.Menu.ViewJob(stranger);
        Assert.Equal(jobs[^1].job_title, app.Menu.ViewJob_job_title.Value);
        Assert.Equal(jobs[^1].id, app.Menu.ViewJob_job_id.Value);
    }
}
