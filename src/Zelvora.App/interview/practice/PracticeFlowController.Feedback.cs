using Zelvora.App.Interview.Feedback;

namespace Zelvora.App.Interview.Practice;

public abstract partial class PracticeFlowController
{
    public const string FeedbackLabel = "Feedback";

    /// <summary>The panel the review screen's feedback control opens.</summary>
    public FeedbackPanel? AnswerFeedbackPanel;

    public void OpenFeedback() => AnswerFeedbackPanel?.Open(SavedAnswerPath);

    /// <summary>Starts measuring the saved answer in the background, so its feedback is ready when asked for.</summary>
    private void MeasureSavedAnswer() => _ = AnswerFeedbackService.Of(Engine).Measure(SavedAnswerPath);
}
