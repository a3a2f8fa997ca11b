/*
 * Moves a question along the manual clock and compares what the screen shows at chosen seconds.
 * UntilQuestionShown gives the moment from which At counts, and Shown gathers the texts and the
 * skip button for one comparison. One test lets the time run out and the other skips; both wait
 * for the recording to begin before they go on, and for the review before they look for the saved
 * file.
 */
using Zelvora.App.Interview.Practice;
using static Zelvora.App.Scenes.Practice.QuestionScreenTemplate;

namespace Zelvora.App.Tests.Practice;

/// <summary>One question from the moment it is shown, on the manual clock, with the answer recorded by the real writer.</summary>
public sealed class QuestionTimelineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's app.
    /// </summary>
    private readonly PracticeApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// A timer that is not running reads as empty text, so the tuple also tells the reading phase
    /// from the answering phase.
    /// </summary>
    private (string Question, string Reading, string Answer, bool Skip) Shown()
        => (_app.H.TextOf(QuestionTextName), _app.H.TextOf(ReadingTimerName), _app.H.TextOf(AnswerTimerName), _app.H.IsShown(SkipName));

    [Fact]
    public async Task Seven_seconds_to_read_then_89_to_0_and_the_answer_ends_at_97_s()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        double shown = _app.UntilQuestionShown();
        var first = PracticeCatalogue.ShortQuestions[0];

        Assert.Equal((first, "7", "", false), Shown());
        Assert.True(_app.H.IsShown(ScreenName));
        Assert.False(_app.H.IsShown("InterviewSelectionScreen"));
        _app.At(shown, 1);
        Assert.Equal((first, "6", "", false), Shown());

        await _app.RecordingAsync();
        Assert.True(_app.Host.Engine.Clock.Time < shown + 6, "the recording starts well inside the reading time");
        Assert.True(_app.H.IsShown(RecordingName));
        // Read aloud as writing begins, so the reading time is part of the answer.
        Assert.Equal([first], _app.Speech.Texts);

        // From here the answer timer shows 96 minus the seconds since the question appeared: 89 at
        // 7, 88 at 8 and 0 at 96. The 0 stays up for one second before the answer ends at 97.
        _app.At(shown, 7);
        Assert.Equal((first, "", "89", true), Shown());
        _app.At(shown, 8);
        Assert.Equal((first, "", "88", true), Shown());
        _app.At(shown, 96);
        Assert.Equal((first, "", "0", true), Shown());
        Assert.False(_app.Manager.VideoPlayerScreen.ActiveSelf);

        _app.At(shown, 97);
        Assert.Equal(("", "", "", false), Shown());
        Assert.False(_app.H.IsShown(RecordingName));
        await _app.UntilReviewAsync();
        Assert.True(File.Exists(_app.SavedAnswer));
        Assert.Equal(InterviewPracticeManager.ReviewLabel, _app.H.TextOf("PlayBackButton"));
        Assert.Equal(1, _app.Count("#### StopRecording"));
    }

    [Fact]
    public async Task A_skip_at_20_s_stops_the_recording_at_once_and_the_countdown_shows_nothing_more()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        double shown = _app.UntilQuestionShown();
        await _app.RecordingAsync();
        _app.At(shown, 20);
        // 96 - 20 = 76.
        Assert.Equal("76", _app.H.TextOf(AnswerTimerName));

        _app.H.Click(SkipName);

        Assert.Equal(("", "", "", false), Shown());
        await _app.UntilReviewAsync();
        Assert.True(File.Exists(_app.SavedAnswer));
        // A countdown still running would show 66 by now.
        _app.At(shown, 30);
        Assert.Equal("", _app.H.TextOf(AnswerTimerName));
        Assert.Equal(1, _app.Count("#### StopRecording"));
    }
}
