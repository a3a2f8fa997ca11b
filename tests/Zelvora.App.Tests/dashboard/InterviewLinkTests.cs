/*
 * Checks how a chosen catalogue interview becomes a link, and how that link is shortened and
 * shared. The long link is built from the interview's id and category, sent to the short-link
 * service, and the answer is kept in the menu for later presses until the choice changes. The
 * tests count requests and shares separately, since a repeated press must share again without
 * asking again. Banners lie over the dashboard for a few seconds, so the tests let them pass
 * before the next step.
 */
using System.Text.RegularExpressions;
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Platform.Share;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>Short links to catalogue interviews, made by the server's short-link service and shared.</summary>
public sealed class InterviewLinkTests
{
    /// <summary>
    /// Id 340 gives 2 whether its category is 7 or 2. The 3400 case shows that the whole id is
    /// compared, not just its beginning: it keeps its own category 9.
    /// </summary>
    [Theory]
    [InlineData("340", "7", "340/2")]
    [InlineData("340", "2", "340/2")]
    [InlineData("425", "3", "425/3")]
    [InlineData("3400", "9", "3400/9")]
    public void The_video_cv_interview_links_with_2_and_any_other_with_its_category(string id, string category, string behindPrefix)
    {
        var interview = new GetInterviewListResponseData { id = id, category = new GetInterviewListResponseDataCategory { id = category } };
        Assert.Equal(ZLV_Backend.INTERVIEW_LINK_PREFIX + behindPrefix, MainMenuManager2.InterviewLink(interview));
    }

    [Fact]
    public void Two_presses_send_one_request_in_field_order_and_share_the_same_short_link_twice()
    {
        using var app = DashboardApp.SignedIn();
        app.H.Click(BottomButton(1));
        app.Host.Advance(0.5);
        app.H.Click(ShareInterviewButton);
        app.UntilBanner("Success");
        app.H.Select(CategoryDropDown, "Healthcare");
        app.Host.AdvanceUntil(() => app.H.IsShown(SubCategoryDropDown), 5, "the interview list");
        app.H.Select(SubCategoryDropDown, 1);
        // Option 1 of the drop-down is entry 0 of the list, because option 0 stands for no choice.
        var interview = app.Menu.GetInterviewListResponseInstance.data[0];
        app.Host.Advance(3.5);

        app.H.Click(GenerateAndShareButton);
        Assert.Equal("Generating link..", app.Banner);
        app.Host.AdvanceUntil(() => app.Shares.Shared.Count == 1, 5, "the short link's share");
        Assert.Equal("Sharing link..", app.Banner);

        // Built by hand and compared as text, so a change in field order fails the test even if
        // the JSON means the same.
        var expected = "{\"dynamicLinkInfo\":{\"domainUriPrefix\":" + Json(ZLV_Backend.DYNAMIC_LINK_DOMAIN)
            + ",\"link\":" + Json(ZLV_Backend.INTERVIEW_LINK_PREFIX + interview.id + "/" + interview.category.id)
            + ",\"androidInfo\":{\"androidPackageName\":\"com.zlv.android\"},\"iosInfo\":{\"iosBundleId\":\"com.zlv.android\"}"
            + ",\"socialMetaTagInfo\":{\"socialTitle\":\"Zelvora\",\"socialDescription\":" + Json(interview.name)
            + ",\"socialImageLink\":" + Json(ZLV_Backend.SHARE_IMAGE_URL) + "}}}";
        Assert.Equal(expected, app.LastRequest(MainMenuManager2.DeepLinkRequestLabel));
        var shortLink = app.Menu.DynamicLink_Response_Instance.shortLink;
        Assert.Matches("^" + Regex.Escape(ZLV_Backend.DYNAMIC_LINK_DOMAIN) + "/[A-Za-z0-9]{12}$", shortLink);
        Assert.Equal(("Zelvora", shortLink), (app.Shares.Shared[0].Subject, app.Shares.Shared[0].Text));
        Assert.True(app.H.IsShown(ShareInterviewLinkNote));
        Assert.Equal(LocalOnlyLinks.Note, app.H.TextOf(ShareInterviewLinkNote));

        app.Host.Advance(3);
        app.H.Click(GenerateAndShareButton);
        app.Host.Advance(1);
        // The second press finds the stored short link: the share count rises to two while the
        // request count stays at one.
        Assert.Equal(1, app.Requests(MainMenuManager2.DeepLinkRequestLabel));
        Assert.Equal([shortLink, shortLink], app.Shares.Shared.Select(s => s.Text));

        // Another choice clears the stored link: the next press asks again, and the service gives the same link for the same interview.
        app.H.Select(SubCategoryDropDown, 0);
        app.H.Select(SubCategoryDropDown, 1);
        app.H.Click(GenerateAndShareButton);
        app.Host.AdvanceUntil(() => app.Shares.Shared.Count == 3, 5, "the third share");
        Assert.Equal(2, app.Requests(MainMenuManager2.DeepLinkRequestLabel));
        Assert.Equal(shortLink, app.Shares.Shared[2].Text);
    }

    [Fact]
    public void An_incomplete_choice_asks_for_it_and_sends_nothing()
    {
        using var app = DashboardApp.SignedIn();
        // Loads the categories by calling the menu directly, without opening the share page first.
        app.Menu.GetInterviewCetagories();
        app.UntilBanner("Success");
        app.Host.Advance(3.5);

        app.Menu.OnClickGenerateAndShareButton();
        Assert.Equal("Select category", app.Banner);
        app.H.Select(CategoryDropDown, "Healthcare");
        app.Host.AdvanceUntil(() => app.H.IsShown(SubCategoryDropDown), 5, "the interview list");
        app.Host.Advance(3.5);
        app.Menu.OnClickGenerateAndShareButton();
        Assert.Equal("Select sub category", app.Banner);
        // Gives a request sent by mistake time to show up before the counts are checked.
        app.Host.Advance(1);
        Assert.Equal(0, app.Requests(MainMenuManager2.DeepLinkRequestLabel));
        Assert.Empty(app.Shares.Shared);
    }

    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text, new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
