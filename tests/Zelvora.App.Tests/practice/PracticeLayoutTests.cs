/*
 * Walks one app through the selection, instruction, question, review, upload, finished and
 * no-questions screens and asks for layout problems at each stop. Both window sizes take the same
 * walk. The order matters, because each check looks at the state that the steps before it have
 * reached.
 */
using Zelvora.App.Interview.Practice;
using Zelvora.App.Scenes.Practice;
using static Zelvora.App.Scenes.Practice.QuestionScreenTemplate;
using static Zelvora.App.Scenes.Practice.ReviewScreenTemplate;
using static Zelvora.App.Scenes.Practice.SelectionScreens;

namespace Zelvora.App.Tests.Practice;

/// <summary>Every screen of the scene, at the smallest and the reference window size: nothing overlaps, sticks out or clips.</summary>
public sealed class PracticeLayoutTests
{
    private static void Check(PracticeApp app, string screen)
    {
        // The message names the screen and puts each problem on its own line, because one test
        // passes through many screens.
        var problems = app.H.LayoutProblems();
        Assert.True(problems.Count == 0, screen + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public async Task Every_screen_lays_out_cleanly(int width, int height)
    {
        using var app = new PracticeApp();
        // The size is set before the scene opens, so no screen is checked at another size.
        app.Host.Engine.Screen.Width = width;
        app.Host.Engine.Screen.Height = height;
        app.Open();
        app.Choose(PracticeCatalogue.ShortInterview);
        Check(app, "selection");
        app.H.Click(GoName);
        Check(app, "instructions");
        // Counted before the click, so the wait below ends on the reply to this start and not on
        // an earlier one.
        int replies = app.Count(InterviewPracticeManager.QuestionSpec.ReplyLabel);
        app.H.Click(StartName);
        app.Host.AdvanceUntil(() => app.Count(InterviewPracticeManager.QuestionSpec.ReplyLabel) > replies, 5, "the questions");

        double shown = app.UntilQuestionShown();
        // The longest question a card must hold: four lines of body text.
        app.Manager.QuestionText.Value = "Tell us about a time you had to deliver an unpopular decision to a team that had worked hard on the opposite.";
        Check(app, "reading");
        await app.RecordingAsync();
        // Eight seconds is one past the seven for reading, when the skip button is there.
        app.At(shown, 8);
        Assert.True(app.H.IsShown(RecordingName) && app.H.IsShown(SkipName));
        Check(app, "answering");
        app.H.Click(SkipName);
        await app.UntilReviewAsync();
        Check(app, "review");
        app.Manager.UploadingPopUp.SetActive(true);
        app.Manager.DisplayUploadState(0.453f);
        Check(app, "uploading");
        app.Manager.UploadingPopUp.SetActive(false);
        app.H.Click(NextName);
        // The second question is the interview's last, so its review brings the finished screen.
        await app.AnswerBySkippingAsync();
        Assert.True(app.H.IsShown(FinishedName));
        Check(app, "finished");

        app.Open();
        app.Choose(PracticeCatalogue.EmptyInterview);
        app.H.Click(GoName);
        app.H.Click(StartName);
        app.Host.Advance(1);
        Assert.True(app.H.IsShown(NoDataName));
        Check(app, "no questions");
    }
}
