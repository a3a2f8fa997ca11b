/*
 * Points the job search at a scripted listener and checks what the menu does with replies of its
 * own making. SearchAt swaps the static search address for one search and restores it afterwards,
 * so a test can mix real and scripted searches on one app. The tests compare the kept reply and
 * the cards on screen, which must stay in step with each other.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>Search replies our server never sends (refusals, empty replies, broken logo addresses), from a scripted listener.</summary>
public sealed class JobReplyTests
{
    /// <summary>
    /// Runs one search and returns shortly after its reply; a null address uses the real server.
    /// The search page is opened only if its button is not already shown. The address is static, so
    /// the finally block restores it even when a wait times out, or later tests would search at a
    /// closed listener. Pass whileRedirected for work that must finish before that.
    /// </summary>
    private static void SearchAt(DashboardApp app, string? address, Action? whileRedirected = null)
    {
        var real = ZLV_Backend.SEARCH_JOB;
        if (address != null) ZLV_Backend.SEARCH_JOB = address + "api/jobs/job_list";
        try
        {
            // Counted beforehand because an app may search more than once; the wait is for a reply
            // newer than this.
            int before = app.Requests(MainMenuManager2.SearchJobResponseLabel);
            if (!app.H.IsShown(SearchJobButton))
            {
                app.H.Click(BottomButton(0));
                app.Host.Advance(0.5);
                app.H.Click(OpenJobSearchButton);
            }
            app.H.Click(SearchJobButton);
            app.Host.AdvanceUntil(() => app.Requests(MainMenuManager2.SearchJobResponseLabel) > before, 5, "the search reply");
            app.Host.Advance(0.2);
            whileRedirected?.Invoke();
        }
        finally
        {
            ZLV_Backend.SEARCH_JOB = real;
        }
    }

    private static SearchJobResponseData Job(string id, string logo) => new()
    {
        id = id,
        job_title = "Job " + id,
        city = "Leeds",
        job_description = "Work.",
        skills = "Care",
        company_name = "Company " + id,
        user_profile_image = logo,
        job_applied = "false",
    };

    [Fact]
    public async Task A_missing_or_broken_logo_is_passed_over_and_the_next_one_still_arrives()
    {
        using var app = DashboardApp.SignedIn();
        await using var listener = new ScriptedListener();
        var server = SharedServer.Server.Address;
        listener.Reply(200, RecordJson.Serialize(new SearchJobResponse
        {
            result = "true",
            message = "4 jobs found.",
            data = [Job("1", server + "logos/9999.png"), Job("2", ""), Job("3", listener.Address + "not-a-picture"), Job("4", server + "logos/2.png")],
        }));

        SearchAt(app, listener.Address, () => app.Host.AdvanceUntil(() => app.Menu.SearchJobResponseInstance.data[3].user_profile_sprite != null, 10, "the last logo"));

        var jobs = app.Menu.SearchJobResponseInstance.data;
        Assert.Equal([false, false, false, true], jobs.Select(j => j.user_profile_sprite != null));
        Assert.Equal(3, app.Menu.DownloadCounter);
        // Job index 3 sits at child 4 because child 0 is the template; the logo is child 10 of a
        // card.
        Assert.Same(jobs[3].user_profile_sprite, app.Menu.JobElementContent.GetChild(4).GetChild(10).GetComponent<Zelvora.Engine.UI.Image>()!.Texture);
        // Three jobs end without a logo but only two log lines are expected.
        Assert.Equal(2, app.Host.LogLines.Count(l => l.StartsWith("Company logo of job", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("""{"result":"false","message":"Please choose a valid country.","data":[]}""", "Failed")]
    [InlineData("", "Server Error")]
    public async Task A_refused_or_empty_search_reply_leaves_the_cards_and_the_kept_list_as_they_were(string reply, string banner)
    {
        using var app = DashboardApp.SignedIn();
        SearchAt(app, null);
        var kept = app.Menu.SearchJobResponseInstance;
        var cards = app.Menu.JobElementContent.Children.Select(c => c.Name).ToList();
        app.Host.Advance(3.5);
        // Returns to the search form, so the next SearchAt finds its button shown and skips the
        // navigation.
        app.H.Click(JobListBack);

        await using var listener = new ScriptedListener();
        listener.Reply(200, reply);
        SearchAt(app, listener.Address);

        Assert.Equal(banner, app.Banner);
        // Compares by reference, so even an equal copy of the old reply would fail.
        Assert.Same(kept, app.Menu.SearchJobResponseInstance);
        Assert.Equal(cards, app.Menu.JobElementContent.Children.Select(c => c.Name));
    }
}
