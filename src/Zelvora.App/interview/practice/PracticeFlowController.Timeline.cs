using System.Globalization;

namespace Zelvora.App.Interview.Practice;

public abstract partial class PracticeFlowController
{
    private int _skippedTicks;

    public void ShowCurrentQuestion()
    {
        if (CurrentQuestionIndex >= Questions.Length) return;
        var question = Questions[CurrentQuestionIndex];
        VideoFrame.Texture = null;
        VideoPlayerScreen.SetActive(false);
        AnswerTimer.Value = "";
        QuestionTimerSeconds = question.questionLength;
        QuestionTimerText.Value = Seconds(QuestionTimerSeconds);
        QuestionString = question.question;
        QuestionText.Value = QuestionString;
        CurrentQuestionAnswerLength = AnsweringSeconds;
        Invoke(nameof(StartQuestionTimer), 1);
        Invoke(nameof(StartAnswerTimer), question.questionLength);
    }

    /// <summary>The reading countdown: 7 when shown, then one less each second, empty at 0.</summary>
    public void StartQuestionTimer()
    {
        if (QuestionTimerSeconds <= 0) return;
        QuestionTimerSeconds--;
        QuestionTimerText.Value = Seconds(QuestionTimerSeconds);
        Invoke(nameof(StartQuestionTimer), 1);
        if (QuestionTimerSeconds == 0) QuestionTimerText.Value = "";
    }

    /// <summary>The answer countdown: 89 at 7 s, 0 at 96 s, and the answer ends at 97 s.</summary>
    public void StartAnswerTimer()
    {
        if (_skippedTicks > 0)
        {
            _skippedTicks--;
            return;
        }
        if (IsSkiped) return;
        SkipButton.SetActive(true);
        if (CurrentQuestionAnswerLength <= 0)
        {
            SkipButton.SetActive(false);
            EndAnswer();
            return;
        }
        CurrentQuestionAnswerLength--;
        AnswerTimer.Value = Seconds(CurrentQuestionAnswerLength);
        Invoke(nameof(StartAnswerTimer), 1);
    }

    public void OnClickSkipButton()
    {
        IsSkiped = true;
        // A retry or next within the second clears the flag before the skipped countdown's call comes due; that
        // call must still end its countdown, or two would run side by side.
        if (IsInvoking(nameof(StartAnswerTimer))) _skippedTicks++;
        SkipButton.SetActive(false);
        EndAnswer();
    }

    private void EndAnswer()
    {
        StopRecording();
        RecordingIndicator.SetActive(false);
        QuestionText.Value = "";
        AnswerTimer.Value = "";
    }

    protected override void OnRecordingStarted() => RecordingIndicator.SetActive(true);

    private static string Seconds(int seconds) => seconds.ToString(CultureInfo.CurrentCulture);
}
