using Zelvora.App.Core;
using Zelvora.App.Interview.Feedback;
using Zelvora.Platform.Share;
using Zelvora.Platform.Video;

namespace Zelvora.App.VideoCV;

public sealed partial class InterviewManagerNew
{
    public const string ReviewLabel = "Review";
    public const string ReplayLabel = "Replay";
    public const string ShareSubject = "Zelvora";

    /// <summary>The saved video CV of this attempt.</summary>
    public string SavedVideoPath => InterviewVideoPath + VideoFilePathNew;

    /// <summary>The panel the review screen's feedback control opens.</summary>
    public FeedbackPanel? AnswerFeedbackPanel;

    /// <summary>The review screen's line telling where the video's upload stands.</summary>
    public Zelvora.App.Interview.Upload.UploadStateLine? UploadState;

    public void OpenFeedback() => AnswerFeedbackPanel?.Open(SavedVideoPath);

    public override void ShowVideoScreen()
    {
        VideoPlayerScreen.SetActive(true);
        _videoPlayer.path = SavedVideoPath;
        IsPreparedAlready = false;
        Invoke(nameof(PrepareDelayed), 0.1f);
        PlayBackButtonText.Value = ReviewLabel;
        PlayBackButton.Interactable = true;
        VideoFrame.Enabled = false;
        UploadVideoButton.Owner.SetActive(true);
        UploadState?.Show(SavedVideoPath);
        // Measured in the background from now, so the feedback is ready by the time it is asked for.
        _ = AnswerFeedbackService.Of(Engine).Measure(SavedVideoPath);
    }

    public void PrepareDelayed()
    {
        Engine.Log.Info("##### PrepareDelayed");
        _videoPlayer.Prepare();
    }

    public void PrepareCompleted()
    {
        Engine.Log.Info("Is Ready : " + (_videoPlayer.IsPrepared ? "True" : "False"));
        // The prepared picture is the video's first frame: show it in the frame so the review is not a blank box.
        VideoFrame.Texture = _videoPlayer.Texture;
        VideoFrame.Enabled = true;
        if (IsPreparedAlready) return;
        IsPreparedAlready = true;
        PlayBackButtonText.Value = ReviewLabel;
        Engine.Log.Info("#### Prepare completed");
        PlayBackButton.Interactable = true;
        Invoke(nameof(PauseDelayed), 0.1f);
    }

    public void PauseDelayed() => _videoPlayer.Stop();

    public void PlayDelayed()
    {
        Engine.Log.Info("#### Play Delayed");
        VideoFrame.Texture = _videoPlayer.Texture;
        VideoFrame.Enabled = true;
        _videoPlayer.Play();
        PlayBackButton.Interactable = true;
        PlayBackButtonText.Value = ReplayLabel;
    }

    public void VideoFinished() => PlayBackButtonText.Value = ReviewLabel;

    /// <summary>
    /// The review screen's upload control. The thumbnail goes with the video when it was taken; a screen that could
    /// not be read back costs the cover, not the video CV.
    /// </summary>
    public void OnClickUploadVideo()
    {
        _videoPlayer.Stop();
        FirebaseVideoCVUpload.Instance?.UploadVideo(VideoThumbPath.Length > 0);
    }

    public void OnClickPlayBackButton()
    {
        _videoPlayer.Stop();
        FullScreenVideoPlayer.Of(Engine).PlayFullScreen("file://" + SavedVideoPath);
        PlayBackButtonText.Value = ReplayLabel;
    }

    /// <summary>The fixed invitation to make a video CV; the user's own link is shared from the dashboard.</summary>
    public void ShareVideoCV_URL()
    {
        var text = ZLV_Backend.VIDEO_CV_TEXT + " " + "\n" + " " + ZLV_Backend.VIDEO_CV_DEEPLINK;
        Engine.Services.Get<IShareSheet>().Share(new ShareRequest(ShareSubject, text));
    }
}
