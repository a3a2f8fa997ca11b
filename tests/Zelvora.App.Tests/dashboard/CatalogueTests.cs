/*
 * Follows the sharing screen from the category request to the choice of an interview, through
 * clicks and drop-down selections on a running dashboard. A successful category reply is kept as
 * text in ZLV_Backend.CATEGORIES_DATA, and later openings fill the list from it without a new
 * request. Choosing a category requests its interviews; choosing an interview reveals the share
 * button. Two tests point the static category address at a scripted listener to obtain replies the
 * real server wouldn't give.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Tests.Dashboard;

public sealed class CatalogueTests
{
    private static void OpenShareScreen(DashboardApp app)
    {
        app.H.Click(BottomButton(1));
        // Gives the frames after the first click time to run before the button on the sharing page
        // is used.
        app.Host.Advance(0.5);
        app.H.Click(ShareInterviewButton);
    }

    [Fact]
    public void Two_openings_of_the_sharing_screen_send_one_category_request_and_the_second_shows_no_banner()
    {
        using var app = DashboardApp.SignedIn();
        OpenShareScreen(app);
        app.UntilBanner("Success");
        Assert.Equal(1, app.Requests(MainMenuManager2.CategoryRequestLabel));
        var categories = app.H.Get<Dropdown>(CategoryDropDown).Options;
        Assert.Equal(MainMenuManager2.CategoryPrompt, categories[0]);
        // Entry 0 is the prompt, so the reply's names start at index 1 and must keep their order.
        Assert.Equal(RecordJson.Parse<GetInterviewCategoryResponse>(ZLV_Backend.CATEGORIES_DATA).data.Select(c => c.name), categories.Skip(1));
        Assert.Contains("Healthcare", categories);

        // The banner lies over the header until it has slid away.
        app.Host.Advance(3.5);
        app.H.Click(ShareVideoLinkBack);
        OpenShareScreen(app);
        app.Host.Advance(1);

        // The count is still one after the second opening, so the list was filled from the kept
        // reply.
        Assert.Equal(1, app.Requests(MainMenuManager2.CategoryRequestLabel));
        Assert.True(app.H.IsShown(CategoryDropDown));
        Assert.Equal(categories, app.H.Get<Dropdown>(CategoryDropDown).Options);
        Assert.False(app.Menu.NotificationAnimator.IsInView);
    }

    [Fact]
    public void A_category_lists_its_interviews_with_type_0_and_an_interview_shows_the_share_button()
    {
        using var app = DashboardApp.SignedIn();
        // A value other than "0" is planted so that the "0" asserted below can't have come from
        // this static field.
        ZLV_Backend.INTERVIEW_TYPE = "2";
        OpenShareScreen(app);
        app.UntilBanner("Success");
        Assert.False(app.H.IsShown(SubCategoryDropDown));

        app.H.Select(CategoryDropDown, "Healthcare");
        app.Host.AdvanceUntil(() => app.H.IsShown(SubCategoryDropDown), 5, "the interview list");
        var sent = RecordJson.Parse<GetInterviewListRequest>(app.LastRequest(MainMenuManager2.InterviewListRequestLabel));
        Assert.Equal("0", sent.type);
        Assert.Equal(app.Login.data.id, sent.userid);
        Assert.Equal(app.Menu.GetInterviewCategoryResponseInstance.data.Single(c => c.name == "Healthcare").id, sent.category_id);
        var interviews = app.H.Get<Dropdown>(SubCategoryDropDown).Options;
        Assert.Equal([MainMenuManager2.SubCategoryPrompt, .. app.Menu.GetInterviewListResponseInstance.data.Select(i => i.name)], interviews);
        Assert.True(interviews.Count > 1);
        Assert.False(app.H.IsShown(GenerateAndShareButton));

        // A link is planted by hand before each change of selection, so that finding it empty
        // afterwards proves the change cleared it. A link made for one interview must not be
        // shared for another.
        app.Menu.DynamicLink_Response_Instance.shortLink = "https://link.example/abc";
        // Index 1 is the first interview, because index 0 holds the prompt.
        app.H.Select(SubCategoryDropDown, 1);
        Assert.True(app.H.IsShown(GenerateAndShareButton));
        Assert.Equal("", app.Menu.DynamicLink_Response_Instance.shortLink);

        app.Menu.DynamicLink_Response_Instance.shortLink = "https://link.example/abc";
        int requests = app.Requests(MainMenuManager2.InterviewListRequestLabel);
        // Going back to the prompt is no category: the interview list is emptied and hidden, and
        // no request may follow.
        app.H.Select(CategoryDropDown, 0);
        Assert.False(app.H.IsShown(SubCategoryDropDown));
        Assert.Empty(app.H.Get<Dropdown>(SubCategoryDropDown).Options);
        Assert.Equal("", app.Menu.DynamicLink_Response_Instance.shortLink);
        // A request sent by mistake gets half a second to appear in the log before the count is
        // compared.
        app.Host.Advance(0.5);
        Assert.Equal(requests, app.Requests(MainMenuManager2.InterviewListRequestLabel));
    }

    [Fact]
    public async Task A_category_reply_with_no_entries_leaves_only_the_prompt()
    {
        using var app = DashboardApp.SignedIn();
        await using var listener = new ScriptedListener();
        listener.Reply(200, """{"result":"true","message":"ok","data":[]}""");
        // The address is static and shared with other tests, so it is put back in the finally
        // block even when a wait fails. The wait for the banner stays inside the try, so the
        // request has been answered before the address changes back.
        var address = ZLV_Backend.GET_INTERVIEW_CATEGORY;
        ZLV_Backend.GET_INTERVIEW_CATEGORY = listener.Address + "api/interview/categories";
        try
        {
            OpenShareScreen(app);
            app.UntilBanner("Success");
        }
        finally
        {
            ZLV_Backend.GET_INTERVIEW_CATEGORY = address;
        }

        Assert.Equal([MainMenuManager2.CategoryPrompt], app.H.Get<Dropdown>(CategoryDropDown).Options);
        Assert.True(app.H.IsShown(CategoryDropDown));
        // An empty list is still a success, so its text is kept exactly as received.
        Assert.Equal("""{"result":"true","message":"ok","data":[]}""", ZLV_Backend.CATEGORIES_DATA);
    }

    [Fact]
    public async Task A_refused_category_request_says_Failed_and_keeps_the_drop_downs_hidden()
    {
        using var app = DashboardApp.SignedIn();
        await using var listener = new ScriptedListener();
        // The status is 200, so the refusal rests on the result field alone.
        listener.Reply(200, """{"result":"false","message":"nope","data":[]}""");
        var address = ZLV_Backend.GET_INTERVIEW_CATEGORY;
        ZLV_Backend.GET_INTERVIEW_CATEGORY = listener.Address + "api/interview/categories";
        try
        {
            OpenShareScreen(app);
            app.UntilBanner("Failed..");
        }
        finally
        {
            ZLV_Backend.GET_INTERVIEW_CATEGORY = address;
        }
        Assert.False(app.H.IsShown(InterviewSelectionScreen));
        // A refused reply isn't kept, so it can't later pass for the list of categories.
        Assert.Equal("", ZLV_Backend.CATEGORIES_DATA);
        Assert.False(app.Menu.LoadingScreen.ActiveSelf);
    }
}
