using Zelvora.App.Interview.Feedback;
using Zelvora.App.Tests.Practice;
using Zelvora.Platform.SpeechAnalysis;
using static Zelvora.App.Scenes.Practice.ReviewScreenTemplate;

namespace Zelvora.App.Tests.Interview.Preflight;

/// <summary>The feedback on a recorded answer, from the review screen, with the synthetic microphone's beeps as the voice.</summary>
public sealed class AnswerFeedbackTests : IDisposable
{
    private readonly PracticeApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public async Task The_review_screen_opens_the_answers_feedback_measured_from_the_saved_file_and_kept_beside_it()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        _app.UntilQuestionShown();
        await _app.RecordingAsync();
        // Long enough for three of the two-second beeps wherever the answer starts between them.
        await Task.Delay(7000);
        while (!_app.H.IsShown(Zelvora.App.Scenes.Practice.QuestionScreenTemplate.SkipName)) _app.Host.Advance(0.25);
        _app.H.Click(Zelvora.App.Scenes.Practice.QuestionScreenTemplate.SkipName);
        await _app.UntilReviewAsync();
        string answer = _app.SavedAnswer;

        _app.H.Click(FeedbackName);
        var panel = _app.Manager.AnswerFeedbackPanel!;
        Assert.True(_app.H.IsShown(FeedbackPanel.PanelName));
        await _app.H.AdvanceUntilAsync(() => panel.Shown != null || _app.H.TextOf(FeedbackPanel.StatusName).StartsWith("The answer could not", StringComparison.Ordinal),
            TimeSpan.FromSeconds(30), "the feedback");

        var feedback = panel.Shown ?? throw new Xunit.Sdk.XunitException(_app.H.TextOf(FeedbackPanel.StatusName));
        Assert.True(File.Exists(AnswerFeedback.CachePath(answer)));
        Assert.InRange(feedback.AnswerSeconds, 6, 14);
        // Beeps of 0.1 s every 2 s: 1.9 s pauses between them, none over two seconds.
        Assert.True(feedback.Pauses.Count >= 2, $"{feedback.Pauses.Count} pauses in {feedback.AnswerSeconds:0.0} s, speaking {feedback.SpeakingSeconds:0.00} s; levels "
            + string.Join(" ", feedback.Loudness.Select(l => l.ToString("0", System.Globalization.CultureInfo.InvariantCulture))));
        Assert.All(feedback.Pauses, p => Assert.Equal(1.9, p.Length, 0.2));
        Assert.Equal(0, feedback.PausesOverTwoSeconds);
        Assert.True(feedback.Recognised, feedback.RecognitionNote);
        Assert.StartsWith("Longest pause: 1.9 s", _app.H.TextOf("FeedbackPauses"));
        Assert.StartsWith("Speaking time:", _app.H.TextOf("FeedbackSpeaking"));
        Assert.True(_app.H.IsShown(FeedbackPanel.ChartName));
        Assert.Empty(_app.H.LayoutProblems());

        _app.H.Click(FeedbackPanel.CloseName);
        Assert.False(_app.H.IsShown(FeedbackPanel.PanelName));

        // A retried answer's old feedback goes with it.
        _app.H.Click(RetryName);
        Assert.False(File.Exists(AnswerFeedback.CachePath(answer)));
    }
}
