using Zelvora.App.Interview.Feedback;

namespace Zelvora.App.Library;

public sealed partial class VideoPlayerManager
{
    /// <summary>The panel the player screen's feedback control opens.</summary>
    public FeedbackPanel? AnswerFeedbackPanel;

    public void OpenFeedback()
    {
        if (AnswerFeedbackPanel == null || VideoPath.Length == 0) return;
        // The chart is read in silence: the answer would otherwise play on behind the panel.
        if (_videoPlayer.IsPlaying) _videoPlayer.Pause();
        AnswerFeedbackPanel.Open(VideoPath);
    }
}
