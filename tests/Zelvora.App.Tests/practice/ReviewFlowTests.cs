/*
 * Answers questions by skipping and then presses the buttons of the review screen to see where
 * each one leads. AnswerBySkippingAsync brings every test to the review, and SavedAnswer then
 * gives the path of the answer just recorded. The short interview has two questions, so the first
 * review offers the next question and the second one ends the interview. Effects outside the
 * screen are read from the file system, the log and the list of started tools.
 */
using Zelvora.App.Core;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Scenes.Practice;
using Zelvora.Platform.Share;
using static Zelvora.App.Scenes.Practice.QuestionScreenTemplate;
using static Zelvora.App.Scenes.Practice.ReviewScreenTemplate;

namespace Zelvora.App.Tests.Practice;

/// <summary>What the review screen leads to: the same question again, the next one, the end of the interview, the share sheet.</summary>
public sealed class ReviewFlowTests : IDisposable
{
    private readonly PracticeApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public async Task Retry_deletes_the_answer_and_runs_the_same_question_again_from_its_start()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();
        // The path is kept in a variable, so the check after the click is about this recording and
        // not one made later.
        var first = _app.SavedAnswer;
        Assert.True(File.Exists(first));
        Assert.True(_app.H.IsShown(NextName));

        _app.H.Click(RetryName);

        // No time passes between the click and this check, so the file has to be gone by the time
        // the click returns.
        Assert.False(File.Exists(first));
        double shown = _app.UntilQuestionShown();
        Assert.Equal(0, _app.Manager.CurrentQuestionIndex);
        Assert.Equal((PracticeCatalogue.ShortQuestions[0], "7"), (_app.H.TextOf(QuestionTextName), _app.H.TextOf(ReadingTimerName)));
        Assert.False(_app.Manager.VideoPlayerScreen.ActiveSelf);
        await _app.RecordingAsync();
        _app.At(shown, 8);
        // One countdown only: the skipped one does not come back alongside the new one.
        Assert.Equal("88", _app.H.TextOf(AnswerTimerName));
        // One second on, the timer must have dropped by one; a second countdown writing to the
        // same text would disturb this.
        _app.At(shown, 9);
        Assert.Equal("87", _app.H.TextOf(AnswerTimerName));
    }

    [Fact]
    public async Task Next_keeps_the_answer_and_the_last_question_ends_without_next_and_with_the_congratulations()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        // The good luck clip is set when the interview starts and must give way to the
        // congratulations at the end.
        Assert.Same(_app.Manager.BestOfLuckClip, _app.Manager.Mp3AudioSource.Clip);
        await _app.AnswerBySkippingAsync();
        var first = _app.SavedAnswer;
        Assert.False(_app.H.IsShown(FinishedName));
        Assert.Equal(0, _app.Count("#### Interview Finished"));

        _app.H.Click(NextName);
        await _app.AnswerBySkippingAsync();

        Assert.True(File.Exists(first));
        Assert.True(File.Exists(_app.SavedAnswer));
        // Each question has its own file, so recording the second answer does not replace the
        // first.
        Assert.NotEqual(first, _app.SavedAnswer);
        Assert.Equal(1, _app.Manager.CurrentQuestionIndex);
        // One text is read aloud for each question, in the order they are asked.
        Assert.Equal(2, _app.Speech.Texts.Count);
        Assert.Equal(PracticeCatalogue.ShortQuestions[1], _app.Speech.Texts[1]);
        Assert.False(_app.H.IsShown(NextName));
        Assert.True(_app.H.IsShown(FinishedName));
        Assert.Same(_app.Manager.CongratsClip, _app.Manager.Mp3AudioSource.Clip);
        Assert.Equal(1, _app.Count("#### Interview Finished"));
        // The end of the interview takes away only the way forward: the last answer can still be
        // repeated or shared.
        Assert.True(_app.H.IsShown(RetryName));
        Assert.True(_app.H.IsShown(ShareName));
    }

    [Fact]
    public async Task Share_sends_the_interview_name_a_space_a_line_break_a_space_and_the_question_with_the_answer_attached()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();
        var expected = PracticeCatalogue.ShortInterview + " \n " + PracticeCatalogue.ShortQuestions[0];

        _app.H.Click(ShareName);
        _app.Host.Advance(0.1);
        Assert.Empty(_app.H.LayoutProblems());
        _app.H.Click(DesktopShareSheet.EmailName);

        // Fails unless exactly one tool was started, so a share sent twice is caught too.
        var (tool, args) = Assert.Single(_app.Started);
        Assert.Equal("xdg-email", tool);
        // Compared as a list, so the order of the arguments counts, and the line break in the body
        // must arrive inside a single argument.
        Assert.Equal(["--utf8", "--subject", "Zelvora", "--body", expected, "--attach", _app.SavedAnswer], args);
        Assert.Equal(1, _app.Count("Share Content : " + expected));
        Assert.Equal(1, _app.Count("_videoPlayer.Path : " + _app.SavedAnswer));
    }

    [Theory]
    [InlineData(RestartName, ZLV_Backend.PRACTICE_INTERVIEW_SCENE)]
    [InlineData(HomeName, ZLV_Backend.MAIN_MENU_SCENE_NEW)]
    public async Task Restart_opens_the_selection_afresh_and_home_goes_to_the_main_menu(string button, string scene)
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();

        _app.H.Click(button);
        _app.Host.Advance(0.5);

        Assert.Equal(scene, _app.H.ActiveScene);
        // Only the restart row stays in the practice scene, where a manager and its screens can be
        // checked further.
        if (scene == ZLV_Backend.PRACTICE_INTERVIEW_SCENE)
        {
            Assert.True(_app.H.IsShown(SelectionScreens.SelectionName));
            Assert.False(_app.Manager.QuestionScreen.ActiveSelf);
        }
    }

    [Fact]
    public async Task Review_plays_the_answer_full_screen_and_then_reads_Replay()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();
        // The review's picture comes from decoding the saved file, which takes real time, so the
        // test waits for it before it looks at the frame and presses play.
        await _app.H.AdvanceUntilAsync(() => _app.Manager.IsPreparedAlready, TimeSpan.FromSeconds(10), "the answer's first picture");
        Assert.True(_app.Manager.VideoFrame.Enabled);

        _app.H.Click(PlayBackName);

        Assert.Equal(InterviewPracticeManager.ReplayLabel, _app.H.TextOf(PlayBackName));
        Assert.True(Zelvora.Platform.Video.FullScreenVideoPlayer.Of(_app.Host.Engine).IsShowing);
    }
}
