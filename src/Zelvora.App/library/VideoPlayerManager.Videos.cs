using Zelvora.App.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Share;
using Zelvora.Platform.Video;

namespace Zelvora.App.Library;

public sealed partial class VideoPlayerManager
{
    public const string ShareSubject = "Zelvora";
    public const string VideoCvShareText = "My Video CV";

    private bool IsVideoCv => InterviewType == VideoCV;

    public void OpenVideoPlayerScreen()
    {
        HideAllScreens();
        VideoPlayerScreen.SetActive(true);
        if (IsVideoCv)
        {
            VideoPath = VideoCV_Class_Instance.VideoCV_ElementList[SelectedVideo_Index].VideoPath;
            VideoCV_UploadButton.SetActive(true);
        }
        else
        {
            VideoCV_UploadButton.SetActive(false);
            VideoPath = SelectedInterview.SubCategoryClassVideoList[SelectedSubCategoryVideoIndex].VideoPath;
        }
        VideoTitle.Value = PracticeTree.NameOf(VideoPath);
        // The texture still holds the last video's picture until this one's first arrives.
        VideoFrame.Enabled = false;
        _videoPlayer.path = VideoPath;
        PlayBackButton.Interactable = true;
        // The first picture, so the screen shows what will play.
        _videoPlayer.Prepare();
    }

    /// <summary>The first picture is in: the frame shows it.</summary>
    public void PrepareCompleted() => VideoFrame.Enabled = true;

    /// <summary>
    /// The open video in the full-screen player, from the point the embedded player is at; the embedded player takes
    /// up where the full-screen one was left.
    /// </summary>
    public void OnClickPlayBackButton()
    {
        double at = _videoPlayer.Time;
        _videoPlayer.Pause();
        var player = FullScreenVideoPlayer.Of(Engine);
        if (player is FullScreenVideoPlayer screen)
            screen.PlayFullScreen("file://" + VideoPath, at, () => _videoPlayer.Seek(screen.LeftAt));
        else player.PlayFullScreen("file://" + VideoPath);
    }

    public void Back_VideoPlayer()
    {
        _videoPlayer.Stop();
        HideAllScreens();
        if (IsVideoCv) VideoCV_VideoListScreen.SetActive(true);
        else OpenSubCategoryVideoScreen();
    }

    public void ShareVideo()
        => Engine.Services.Get<IShareSheet>().Share(new ShareRequest(ShareSubject, ShareText, [MediaPath.ToLocal(_videoPlayer.path)]));

    /// <summary>The path of a row is the object name of the row that holds the toggle.</summary>
    public void CheckSelectedVideos(Toggle VideoCheckbox)
    {
        var row = VideoCheckbox.Owner.Parent!;
        if (VideoCheckbox.IsOn)
        {
            VideoShareList.Add(row.Name);
            MultiDeleteList.Add(row);
        }
        else
        {
            VideoShareList.Remove(row.Name);
            MultiDeleteList.Remove(row);
        }
        ShowSelectionButtons(VideoShareList.Count > 0);
    }

    public void ShareMultipleVideo()
    {
        Engine.Log.Info("#### SHARE :" + _videoPlayer.path);
        Engine.Services.Get<IShareSheet>().Share(new ShareRequest(ShareSubject, ShareText, VideoShareList.ToArray()));
    }

    /// <summary>Deletes the selected files at once, without asking; their folders and the interview rows stay.</summary>
    public void DeleteSelectedVideos()
    {
        foreach (var row in MultiDeleteList)
        {
            if (IsVideoCv) VideoCV_Class_Instance.VideoCV_ElementList.RemoveAll(v => v.VideoPath == row.Name);
            else SelectedInterview.SubCategoryClassVideoList.RemoveAll(v => v.VideoPath == row.Name);
        }
        foreach (var path in VideoShareList)
        {
            try
            {
                File.Delete(path);
                Zelvora.App.Interview.Feedback.AnswerFeedbackService.Forget(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning("Video library: " + path + " could not be deleted: " + e.Message);
            }
        }
        foreach (var row in MultiDeleteList) row.Destroy();
        MultiDeleteList.Clear();
        VideoShareList.Clear();
        ShowSelectionButtons(false);
        ShowEmptyNotes();
    }

    /// <summary>Hands the open video CV to the video CV scene, which uploads and registers it and comes back here.</summary>
    public void UploadVideoCV()
    {
        _videoPlayer.Stop();
        ZLV_Backend.IsUploadFromDashboard = true;
        ZLV_Backend.VideoLocalPath = VideoPath;
        Engine.Scenes.Load(ZLV_Backend.CREATE_VIDEO_CV_SCENE);
    }

    // A practice video is shared with its interview's folder name.
    private string ShareText => IsVideoCv ? VideoCvShareText : SelectedInterview.SubCategoryDirectoryName;

    private void ShowSelectionButtons(bool shown)
    {
        if (IsVideoCv)
        {
            VideoCV_MultiShareButton.SetActive(shown);
            VideoCV_MultiDeleteButton.SetActive(shown);
        }
        else
        {
            PracticeInterview_MultiShareButton.SetActive(shown);
            PracticeInterview_MultiDeleteButton.SetActive(shown);
        }
    }
}
