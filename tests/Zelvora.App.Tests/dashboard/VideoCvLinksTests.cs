/*
 * Checks the screen that lists a user's video CV links: row 0 holds the page link and row 1 the
 * YouTube link, if there is one. The links come from cv_details in the user response, which tests
 * change before they open the screen. Opened and shared links are recorded by the test app.
 * Without a page link, the no-video screen or window takes the place of the links.
 */
using Zelvora.App.Accounts;
using Zelvora.Engine.UI;
using Zelvora.Platform.Share;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>The user's video CV links on the dashboard: shown, opened in the browser and handed to the share sheet.</summary>
public sealed class VideoCvLinksTests
{
    [Fact]
    public void A_video_cv_without_a_youtube_copy_shows_one_row_that_opens_and_shares_the_page_with_the_local_note()
    {
        using var app = DashboardApp.SignedIn(withVideoCv: true);
        var page = app.Menu.Refresh_User_Response_Instance.data.cv_details.cv_sharable_url;
        Assert.Contains("/cv/", page, StringComparison.Ordinal);

        app.H.Click(ShareVideoCvButton);
        app.Host.Advance(0.2);

        Assert.True(app.H.IsShown(VideoCvShareScreen));
        Assert.False(app.H.IsShown(NoVideoCvScreen));
        // The page link is the only one here, so it fills row 0 and no second row may appear.
        Assert.Equal(page, app.H.TextOf("VideoCVLinkText_0"));
        Assert.False(app.H.IsShown("VideoCVLinkRow_1"));
        // The embedded server's pages live on loopback: the screen says that only this computer reaches them.
        Assert.True(app.H.IsShown(VideoCvLinksNote));
        Assert.Equal(LocalOnlyLinks.Note, app.H.TextOf(VideoCvLinksNote));

        app.H.Click(OpenLinkButton(0));
        app.H.Click(ShareLinkButton(0));
        // Opening and sharing the same row must hand over the same address, once each.
        Assert.Equal([page], app.Host.Browser.Opened);
        var shared = Assert.Single(app.Shares.Shared);
        Assert.Equal(("Zelvora", page), (shared.Subject, shared.Text));
    }

    [Fact]
    public void A_youtube_copy_gets_its_own_row_and_the_youtube_buttons_pick_it()
    {
        using var app = DashboardApp.SignedIn(withVideoCv: true);
        var cv = app.Menu.Refresh_User_Response_Instance.data.cv_details;
        // Written into the response before the screen opens, since the rows are filled from it at
        // that point.
        cv.cv_sharable_youtube_url = "https://youtu.be/dQw4w9WgXcQ";

        app.Menu.ShareUploadedVideoCV();
        app.Host.Advance(0.2);

        Assert.True(app.H.IsShown("VideoCVLinkRow_1"));
        Assert.Equal(cv.cv_sharable_youtube_url, app.H.TextOf("VideoCVLinkText_1"));
        app.H.Click(OpenLinkButton(1));
        app.H.Click(ShareLinkButton(1));
        // Row 1 has to pick the YouTube link for both buttons; the exact lists would also show a
        // page link sent by mistake.
        Assert.Equal([cv.cv_sharable_youtube_url], app.Host.Browser.Opened);
        Assert.Equal(cv.cv_sharable_youtube_url, Assert.Single(app.Shares.Shared).Text);
    }

    [Fact]
    public void Without_a_video_cv_the_links_screen_gives_way_to_the_no_video_screen_and_sharing_opens_the_no_video_window()
    {
        using var app = DashboardApp.SignedIn();
        // A YouTube link alone is no video CV: the page link decides, for either button.
        app.Menu.Refresh_User_Response_Instance.data.cv_details.cv_sharable_youtube_url = "https://youtu.be/x";

        app.H.Click(ShareVideoCvButton);
        app.Host.Advance(0.2);
        Assert.True(app.H.IsShown(NoVideoCvScreen));
        Assert.False(app.H.IsShown(VideoCvShareScreen));

        // Both kinds of link are tried: even the YouTube type, for which an address is present,
        // must open the window.
        foreach (var linkType in new[] { "", MainMenuManager2.YouTubeLinkType })
        {
            // Closed before each call, so that an open window can only come from the call under
            // test.
            app.Menu.NoVideoCVPanel.Close();
            app.Menu.ShareVideoCV(linkType);
            Assert.True(app.Menu.NoVideoCVPanel.IsOpen);
        }
        // Neither call may have passed anything to the share sheet, not even the YouTube link.
        Assert.Empty(app.Shares.Shared);

        app.Menu.NoVideoCVPanel.Close();
        app.Host.Advance(0.5);
        // The create button leaves the no-video screen for the same instruction that the
        // dashboard's own create button shows.
        app.H.Click(NoVideoCvCreateButton);
        app.Host.Advance(0.2);
        Assert.False(app.H.IsShown(NoVideoCvScreen));
        Assert.True(app.H.IsShown(VideoCvInstruction));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Both_link_rows_with_the_note_and_the_no_video_screen_lay_out_cleanly(int width, int height)
    {
        using var app = DashboardApp.SignedIn(withVideoCv: true, width: width, height: height);
        // A long address with a playlist part puts the row's width to the test, most of all on the
        // narrow screen.
        app.Menu.Refresh_User_Response_Instance.data.cv_details.cv_sharable_youtube_url = "https://www.youtube.com/watch?v=dQw4w9WgXcQ&list=PLx0sYbCqOb8TBPRdmBHs5Iftvv9TPboYG";
        app.Menu.ShareUploadedVideoCV();
        app.Host.Advance(0.2);
        Assert.True(app.H.IsShown("VideoCVLinkRow_1") && app.H.IsShown(VideoCvLinksNote));
        // Problems are collected with a prefix and checked at the end, so one failure lists those
        // of both screens and says where each belongs.
        var problems = app.H.LayoutProblems().Select(p => "links: " + p).ToList();

        app.H.Click(VideoCvShareBack);
        // Emptying the page link is enough to switch to the no-video screen, although the YouTube
        // link is still set.
        app.Menu.Refresh_User_Response_Instance.data.cv_details.cv_sharable_url = "";
        app.Menu.ShareUploadedVideoCV();
        app.Host.Advance(0.2);
        Assert.True(app.H.IsShown(NoVideoCvScreen));
        problems.AddRange(app.H.LayoutProblems().Select(p => "no video: " + p));
        Assert.Empty(problems);
    }
}
