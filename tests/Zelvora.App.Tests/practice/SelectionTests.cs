/*
 * Follows the route from opening the scene to the first question, and the ways it can stop early.
 * Normally the categories are fetched or taken from the cache, a category fetches its interviews,
 * and the go button leads to the instructions; link data skips the drop-downs and asks for the
 * questions directly. The tests read the banner, the visible screens and the logged requests. A
 * count taken before a step, or a wait for a reply, ties each check to the right request.
 */
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Interview.Practice;
using Zelvora.Contracts;
using static Zelvora.App.Scenes.Practice.ReviewScreenTemplate;
using static Zelvora.App.Scenes.Practice.SelectionScreens;

namespace Zelvora.App.Tests.Practice;

/// <summary>The way into the questions: the two drop-downs, the go button's checks, links, and the replies that stop short.</summary>
public sealed class SelectionTests
{
    /// <summary>
    /// Single throws when there is no such line or more than one, so this also checks that the
    /// questions were requested exactly once.
    /// </summary>
    private static string QuestionRequest(PracticeApp app)
        => app.Host.LogLines.Single(l => l.StartsWith(InterviewPracticeManager.QuestionSpec.RequestLabel!, StringComparison.Ordinal));

    [Fact]
    public void The_categories_are_fetched_once_and_a_later_visit_fills_the_drop_down_from_the_cache_without_a_banner()
    {
        using var app = new PracticeApp(signedIn: false);
        app.Open();
        Assert.Equal("Success", app.Banner);
        Assert.NotEqual("", ZLV_Backend.CATEGORIES_DATA);
        var options = app.H.Get<Zelvora.Engine.UI.Dropdown>(CategoryName).Options.ToArray();
        Assert.Equal(InterviewPracticeManager.CategoryPrompt, options[0]);
        // Option 0 is the prompt, so the real names are compared from index 1.
        Assert.Equal(CareerCategories.Names, options[1..]);
        Assert.False(app.H.IsShown(InterviewName));
        Assert.False(app.H.IsShown(GoName));
        // Gives the first visit's banner time to leave, so that the last check of this test can
        // tell whether the second visit raised one.
        app.Host.Advance(4);

        app.Open();

        // Still one request after two visits, so the second list came from CATEGORIES_DATA.
        Assert.Equal(1, app.Count(InterviewPracticeManager.CategorySpec.RequestLabel!));
        Assert.Equal(options, app.H.Get<Zelvora.Engine.UI.Dropdown>(CategoryName).Options);
        Assert.True(app.H.IsShown(SelectionName));
        // The banner counts as showing only when its object is active and its animation is in
        // view.
        Assert.False(app.Manager.NotificationManagerInstance.Owner.ActiveSelf && app.Manager.NotificationAnimator.IsInView);
    }

    [Fact]
    public void Go_checks_the_category_then_the_interview_and_the_category_prompt_empties_and_hides_the_interviews()
    {
        using var app = new PracticeApp(signedIn: false);
        app.Open();
        app.Choose(PracticeCatalogue.ShortInterview);
        Assert.True(app.H.IsShown(GoName));
        Assert.Equal(InterviewPracticeManager.SubCategoryPrompt, app.Manager.SubCategoryList[0]);
        // The 12 is PracticeCatalogue.CategoryId, sent as text like the other values.
        Assert.Contains("\"category_id\":\"12\",\"type\":\"0\"", app.Host.LogLines.Single(l => l.StartsWith(InterviewPracticeManager.InterviewListSpec.RequestLabel!)));

        // Index 0 is the prompt, so choosing it takes the interview back and must hide the go
        // button.
        app.H.Select(InterviewName, 0);
        app.Host.Advance(0.1);
        Assert.False(app.H.IsShown(GoName));
        app.H.Select(InterviewName, PracticeCatalogue.ShortInterview);
        app.Host.Advance(0.1);
        app.H.Select(CategoryName, 0);
        app.Host.Advance(0.1);
        Assert.False(app.H.IsShown(InterviewName));
        Assert.Empty(app.Manager.Sub_Category_DropDown.Options);

        app.H.Click(GoName);
        app.Host.Advance(0.2);
        Assert.Equal("Select category", app.Banner);
        Assert.False(app.H.IsShown(InstructionName));

        app.Choose(PracticeCatalogue.ShortInterview);
        app.H.Select(InterviewName, 0);
        app.Host.Advance(0.1);
        // The handler is called directly because the go button is hidden while the interview
        // prompt is selected.
        app.Manager.OnClickGoForInterview();
        app.Host.Advance(0.2);
        Assert.Equal("Select sub category", app.Banner);

        app.H.Select(InterviewName, PracticeCatalogue.ShortInterview);
        app.Host.Advance(0.1);
        app.H.Click(GoName);
        Assert.True(app.H.IsShown(InstructionName));
        Assert.Empty(app.H.LayoutProblems());
    }

    [Fact]
    public void Link_data_with_two_parts_asks_for_its_interview_with_sub_category_1_and_is_then_forgotten()
    {
        using var app = new PracticeApp(linkData: "619/12");
        app.Open();
        app.Host.AdvanceUntil(() => app.Count(InterviewPracticeManager.QuestionSpec.ReplyLabel) > 0, 5, "the questions");

        // Of "619/12" the first part becomes the interview id, while the sub category is sent as 1
        // and not as 12.
        Assert.EndsWith("\"interview_id\":\"619\",\"sub_category_id\":\"1\"}", QuestionRequest(app));
        // A link does not need the drop-downs, so the categories are not even requested.
        Assert.Equal(0, app.Count(InterviewPracticeManager.CategorySpec.RequestLabel!));
        // Link data that has been used is cleared; otherwise the next visit would start the same
        // interview again.
        Assert.Equal("", DynamicLinksManager.Instance!.LinkData);
        Assert.Null(DynamicLinksManager.Instance.CategoryData);
        app.UntilQuestionShown();
        Assert.Equal("How did practising with Zelvora help you prepare for interviews?", app.Manager.QuestionText.Value);
    }

    [Fact]
    public void Refusals_show_the_server_s_message_and_leave_the_screen_as_it_was()
    {
        using var app = new PracticeApp();
        // Set before the scene opens, so that the interview list is requested for this type, for
        // which the new user has nothing.
        ZLV_Backend.INTERVIEW_TYPE = "2";
        app.Open();
        // Counted before the category is chosen, so the wait ends on the reply to that choice.
        int lists = app.Count(InterviewPracticeManager.InterviewListSpec.ReplyLabel);
        app.H.Select(CategoryName, CareerCategories.General);
        app.Host.AdvanceUntil(() => app.Count(InterviewPracticeManager.InterviewListSpec.ReplyLabel) > lists, 5, "the interview list");
        app.Host.Advance(0.2);

        Assert.Equal("You have no interviews of your own in this category yet.", app.Banner);
        Assert.False(app.H.IsShown(InterviewName));
        Assert.False(app.Busy);
    }

    [Fact]
    public void A_link_to_an_interview_that_does_not_exist_shows_the_refusal_and_keeps_the_link()
    {
        using var app = new PracticeApp(linkData: "424242/1");
        app.Open();
        app.Host.AdvanceUntil(() => app.Count(InterviewPracticeManager.QuestionSpec.ReplyLabel) > 0, 5, "the questions");
        app.Host.Advance(0.2);

        Assert.Equal("This interview does not exist.", app.Banner);
        Assert.False(app.Manager.QuestionScreen.ActiveSelf);
        // Unlike a link that works, a refused one is not cleared.
        Assert.Equal("424242/1", DynamicLinksManager.Instance!.LinkData);
    }

    [Fact]
    public void Link_data_of_another_shape_does_nothing()
    {
        using var app = new PracticeApp(linkData: "a/b/c");
        app.Open();
        app.Host.Advance(3);

        // Three parts are not a form the scene acts on, so it sends no GET request, and it does
        // not fall back to the selection either.
        Assert.Equal(0, app.Count("#### GET "));
        Assert.False(app.H.IsShown(SelectionName));
        Assert.False(app.Busy);
        Assert.Equal("a/b/c", DynamicLinksManager.Instance!.LinkData);
    }

    [Fact]
    public void A_reply_with_no_questions_shows_the_no_data_screen_and_never_the_question_screen()
    {
        using var app = new PracticeApp(signedIn: false);
        app.Start(PracticeCatalogue.EmptyInterview);
        app.Host.Advance(3);

        // An empty list is still a successful reply, so the success banner and the no-data screen
        // appear together.
        Assert.Equal("Success", app.Banner);
        Assert.True(app.H.IsShown(NoDataName));
        Assert.False(app.Manager.QuestionScreen.ActiveSelf);
        // No folder for recordings may be left behind by an interview that cannot record anything.
        Assert.False(Directory.Exists(app.Manager.InterviewVideoPath) && app.Manager.InterviewVideoPath.Length > 0);
        Assert.Empty(app.H.LayoutProblems());

        app.H.Click(ChooseAnotherName);
        app.Host.Advance(0.2);
        Assert.True(app.H.IsShown(SelectionName));
    }

    [Fact]
    public void Without_both_permissions_the_question_screen_does_not_open()
    {
        using var app = new PracticeApp(signedIn: false);
        // Refusing the camera alone is enough to keep the question screen closed.
        global::Zelvora.App.Interview.Permissions.HardwareCheck.CameraGranted = false;
        app.Start(PracticeCatalogue.ShortInterview);
        app.Host.Advance(4);

        Assert.False(app.Manager.QuestionScreen.ActiveSelf);
        Assert.True(app.H.IsShown(SelectionName));
        Assert.Equal(0, app.Count(PracticeApp.RecordingStarted));
    }

    [Theory]
    [InlineData(PracticeCatalogue.ShortInterview, true)]
    [InlineData(PracticeCatalogue.NoUploadInterview, false)]
    public async Task The_upload_button_is_there_exactly_when_the_interview_takes_uploads(string interview, bool shown)
    {
        using var app = new PracticeApp();
        // The catalogue seeds a question length of 30, so a 7 here can only have been put in by
        // the app.
        app.Start(interview);
        // The server's 30 s and 120 s are not used.
        Assert.All(app.Manager.GetInterviewQuestionResponseInstance.data.question, q => Assert.Equal(7, q.questionLength));
        await app.AnswerBySkippingAsync();
        Assert.Equal(shown, app.H.IsShown(UploadName));

        // The second question is checked as well, because the button must follow the interview and
        // not just its first review.
        app.H.Click(NextName);
        await app.AnswerBySkippingAsync();
        Assert.Equal(shown, app.H.IsShown(UploadName));
        Assert.True(app.H.IsShown(ShareName));
    }
}
