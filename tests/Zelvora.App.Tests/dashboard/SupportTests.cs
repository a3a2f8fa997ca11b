/*
 * Covers the feedback page (3) and the support page (4): sending a comment, the support mail link,
 * the invitation and the web pages. Requests, opened addresses and shared texts are recorded by
 * the test app, so the tests press a button and then read what went out. When no program can open
 * an address, AddressFallback must show it for copying.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Platform.Share;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Tests.Dashboard;

public sealed class SupportTests
{
    /// <summary>
    /// Waits for the page change to finish, so that the buttons of the new page can be clicked.
    /// </summary>
    private static void OpenPage(DashboardApp app, int page)
    {
        app.H.Click(BottomButton(page));
        app.Host.Advance(0.5);
    }

    [Fact]
    public void A_comment_of_only_spaces_is_sent_and_an_empty_one_is_refused()
    {
        using var app = DashboardApp.SignedIn();
        OpenPage(app, 3);
        app.H.Click(SendFeedbackButton);
        app.Host.Advance(0.3);
        Assert.Equal("Please write your comment", app.Banner);
        // The refusal happens before anything is sent: the banner appears and no feedback request
        // is counted.
        Assert.Equal(0, app.Requests(MainMenuManager2.FeedbackRequestLabel));

        app.Host.Advance(3);
        // Only an empty comment is refused. Three spaces count as text and must reach the server
        // untrimmed, with the user's id, name and email.
        app.H.TypeInto(CommentInput, "   ");
        app.H.Click(SendFeedbackButton);
        app.UntilBanner("Thank you for your feedback!");

        var sent = RecordJson.Parse<Feedback_Request>(app.LastRequest(MainMenuManager2.FeedbackRequestLabel));
        Assert.Equal("   ", sent.comments);
        Assert.Equal((app.Login.data.id, "Dana Board", app.Login.data.email), (sent.userid, sent.name, sent.email));
        // The comment stays in the field after sending, and the loading screen is gone again.
        Assert.Equal("   ", app.H.TextOf(CommentInput));
        Assert.False(app.Menu.LoadingScreen.ActiveSelf);
    }

    [Fact]
    public void The_support_mail_subject_names_the_platform_and_system_with_every_space_as_percent_20()
    {
        using var app = DashboardApp.SignedIn();
        OpenPage(app, 4);
        app.H.Click(SupportMailButton);

        var link = Assert.Single(app.Host.Browser.Opened);
        const string start = "mailto:support@zelvora.app?subject=";
        Assert.StartsWith(start, link);
        var encoded = link[start.Length..];
        // A form encoder writes a space as "+", which a mail program may show literally, so
        // neither a plus sign nor a bare space may remain.
        Assert.DoesNotContain("+", encoded);
        Assert.DoesNotContain(" ", encoded);
        // Decoding must give back the exact subject, including the space at its end.
        Assert.Equal("Support - Zelvora User - Linux ( Debian GNU/Linux 12 (bookworm) C++ ) ", Uri.UnescapeDataString(encoded));
        Assert.StartsWith("Support%20-%20Zelvora%20User%20-%20Linux%20(%20Debian%20GNU%2FLinux%2012", encoded);
        // The plus signs of "C++" become %2B, which keeps them distinct from spaces; brackets stay
        // as they are, while the slash above becomes %2F.
        Assert.Contains("C%2B%2B%20)%20", encoded);
    }

    /// <summary>
    /// In "1+1 = 2" the plus becomes %2B and the spaces %20. "ë" takes two bytes in UTF-8, hence
    /// %C3%AB, and empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1 = 2", "1%2B1%20%3D%202")]
    [InlineData("  ", "%20%20")]
    [InlineData("Zoë & co", "Zo%C3%AB%20%26%20co")]
    [InlineData("", "")]
    public void MyEscapeURL_encodes_as_a_form_field_with_spaces_as_percent_20(string text, string encoded)
        => Assert.Equal(encoded, MainMenuManager2.MyEscapeURL(text));

    [Fact]
    public async Task The_invitation_goes_to_the_share_sheet_and_the_pages_to_the_browser()
    {
        using var app = DashboardApp.SignedIn();
        OpenPage(app, 4);
        app.H.Click(InviteButton);
        var invite = Assert.Single(app.Shares.Shared);
        Assert.Equal("Zelvora", invite.Subject);
        // The text and the link are joined by a line break with a space on either side.
        Assert.Equal(ZLV_Backend.VIDEO_CV_TEXT + " \n " + ZLV_Backend.VIDEO_CV_DEEPLINK, invite.Text);

        app.H.Click(PrivacyButton);
        app.H.Click(WebsiteButton);
        Assert.Equal([ZLV_Backend.PRIVACY_POLICY, BuildSettings.Current.WebSite], app.Host.Browser.Opened);
        // These are real requests: both opened pages and the invitation's link have to answer with
        // 200 while the test runs.
        using var http = new HttpClient();
        foreach (var page in app.Host.Browser.Opened.Append(ZLV_Backend.VIDEO_CV_DEEPLINK))
            Assert.Equal(System.Net.HttpStatusCode.OK, (await http.GetAsync(page)).StatusCode);
    }

    /// <summary>
    /// Supplied by a property because attribute arguments must be constants and the website is read
    /// at run time. For the mail button the bare address is expected, without "mailto:" or the
    /// subject.
    /// </summary>
    public static TheoryData<int, string, string> Addresses => new()
    {
        // page, button, the address the fallback shows
        { 4, SupportMailButton, "support@zelvora.app" },
        { 4, PrivacyButton, ZLV_Backend.PRIVACY_POLICY },
        { 4, WebsiteButton, BuildSettings.Current.WebSite },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void With_no_program_for_the_address_the_app_shows_it_with_a_copy_button(int page, string button, string shown)
    {
        using var app = DashboardApp.SignedIn();
        app.Host.Browser.NoHandler = true;
        OpenPage(app, page);
        app.H.Click(button);
        app.Host.Advance(0.2);

        Assert.True(app.H.IsShown(AddressFallback.WindowName), "nothing said the address was not opened");
        Assert.Equal(shown, app.H.TextOf(AddressFallback.AddressName));
        Assert.Empty(app.H.LayoutProblems());
        app.H.Click(AddressFallback.CopyName);
        Assert.Equal(shown, app.H.Clipboard.GetText());
        Assert.Equal(AddressFallback.CopiedCaption, app.H.Get<Engine.UI.Button>(AddressFallback.CopyName).CaptionText!.Value);
        app.H.Click(AddressFallback.CloseName);
        app.Host.Advance(0.1);
        Assert.False(app.H.IsShown(AddressFallback.WindowName));
        // With a program there, nothing is shown in its place.
        app.Host.Browser.NoHandler = false;
        app.H.Click(button);
        app.Host.Advance(0.2);
        Assert.False(app.H.IsShown(AddressFallback.WindowName));
    }

    [Fact]
    public void A_sent_comment_leaves_a_sign_on_the_page_until_it_is_edited()
    {
        using var app = DashboardApp.SignedIn();
        OpenPage(app, 3);
        Assert.False(app.H.IsShown(FeedbackSentNote));
        app.H.TypeInto(CommentInput, "The timer helped");
        app.H.Click(SendFeedbackButton);
        app.UntilBanner("Thank you for your feedback!");
        // Waits until the banner has gone, so that only the lasting note can still tell the user
        // that the comment was sent.
        app.Host.Advance(4);

        Assert.True(app.H.IsShown(FeedbackSentNote), "the page gave no sign once the banner had gone");
        Assert.Equal("Thank you for your feedback!", app.H.TextOf(FeedbackSentNote + "/FeedbackSentText"));
        Assert.Empty(app.H.LayoutProblems());
        // Editing the text hides the note, because the field no longer holds what was sent.
        app.H.TypeInto(CommentInput, ", a lot");
        Assert.False(app.H.IsShown(FeedbackSentNote));
    }
}
