using System.Collections;
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.Steps;
using Zelvora.Engine.UI;

namespace Zelvora.App.VideoCV;

/// <summary>
/// The video CV's way to the server: the video (and for a new recording its thumbnail) into cloud storage through
/// the scene's uploader, then the stored names registered with the server, the cached user details dropped and the
/// main menu loaded, so the dashboard reads the new video CV's links.
/// </summary>
public sealed class FirebaseVideoCVUpload : Behaviour
{
    public const string VideoFolder = "cv_video/";
    public const string ThumbFolder = "cv_thumb/";
    public const string RegisteredMessage = "Your video CV has been uploaded.";

    public static FirebaseVideoCVUpload? Instance;

    public FirebaseStorageManager FirebaseStorageManagerInstance = null!;
    public Upload_VideoCV_Request Upload_VideoCV_Request_Instance = new();
    public Upload_VideoCV_Response Upload_VideoCV_Response_Instance = new();
    public string folder_name = "";
    public bool DoUploadThumb;
    public string UploadingLable = "";
    public string UploadProgress = "";

    public static ExchangeSpec RegistrationSpec => new()
    {
        Url = ZLV_Backend.VIDEO_CV_FIREBASE,
        RequestLabel = "#### Upload Video CV Request : ",
        ReplyLabel = "#### Upload Video CV Response : ",
    };

    private static InterviewManagerNew Manager => InterviewManagerNew.Instance ?? throw new InvalidOperationException("The video CV scene has no controller.");

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void UploadVideo(bool WithThumb)
    {
        var manager = Manager;
        Queue(manager, WithThumb);
        DoUploadThumb = WithThumb;
        UploadingLable = "Uploading Video..";
        folder_name = VideoFolder;
        manager.OpenNotification("Uploading video", 1);
        ShowPopUp(manager);
        FirebaseStorageManagerInstance.StartUploading("file://" + manager._videoPlayer.path, VideoFolder);
    }

    public void UploadVideoThumb()
    {
        var manager = Manager;
        folder_name = ThumbFolder;
        UploadingLable = "Uploading video thumb..";
        manager.OpenNotification("Uploading video thumb", 1);
        ShowPopUp(manager);
        FirebaseStorageManagerInstance.StartUploadingVideoThumb("file://" + manager.VideoThumbPath, ThumbFolder);
    }

    /// <summary>
    /// Writes the video, its thumbnail and the registration of both to the upload queue before anything is sent, so
    /// that a quit part way leaves the rest to a later run; an unfinished upload of the same video is taken up instead.
    /// </summary>
    private void Queue(InterviewManagerNew manager, bool withThumb)
    {
        var queue = UploadQueue.Of(Engine);
        if (queue.FindOpen(manager._videoPlayer.path) is not null) return;
        var now = Engine.WallClock.Now;
        var video = File(manager._videoPlayer.path, VideoFolder, ObjectNames.Video(now, ZLV_Backend.userID));
        var files = new List<UploadFile> { video };
        if (withThumb) files.Add(File(manager.VideoThumbPath, ThumbFolder, ObjectNames.Thumbnail(now, ZLV_Backend.userID)));
        var registration = new Upload_VideoCV_Request
        {
            userid = ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture),
            cv_file = video.ObjectName,
            cv_cover_img = withThumb ? files[1].ObjectName : "",
        };
        queue.Add(UploadKind.VideoCv, files, new FollowUpStep { Endpoint = UploadQueue.EndpointOf(ZLV_Backend.VIDEO_CV_FIREBASE), Json = RecordJson.Serialize(registration) });
    }

    private UploadFile File(string path, string folder, string name) => new()
    {
        LocalPath = path,
        Location = FirebaseStorageManager.ReferenceFor(Engine, ZLV_Backend.StorageBucket + folder + name).ToString(),
        ObjectName = name,
    };

    // The pop-up opens empty, not at the last transfer's 100 %.
    private void ShowPopUp(InterviewManagerNew manager)
    {
        manager.UploadingTitleText.Value = UploadingLable;
        DisplayUploadState(0);
        manager.UploadingPopUp.SetActive(true);
    }

    public void DisplayUploadState(float Progress)
    {
        UploadProgress = string.Format(CultureInfo.CurrentCulture, "{0:P1}", Progress);
        var manager = Manager;
        manager.UploadingStatusText.Value = UploadProgress;
        manager.UploadSliderImage.FillAmount = Progress;
    }

    public void Send_VideoFileName(string VideoFileName, string ThumbFileName)
    {
        Manager.ShowLoadingScreen();
        Upload_VideoCV_Request_Instance.userid = ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture);
        Upload_VideoCV_Request_Instance.cv_file = VideoFileName;
        Upload_VideoCV_Request_Instance.cv_cover_img = ThumbFileName;
        StartStep(Send_VideoFileName_Co(RecordJson.Serialize(Upload_VideoCV_Request_Instance)), nameof(Send_VideoFileName_Co));
    }

    /// <summary>The queue stored and registered the video CV while the press waited for it: the dashboard shows it next.</summary>
    public void RegisteredMeanwhile() => StartStep(RegisteredMeanwhileCo(), nameof(RegisteredMeanwhileCo));

    private IEnumerator RegisteredMeanwhileCo()
    {
        Manager.OpenNotification(RegisteredMessage, 3);
        yield return Wait.Seconds(2);
        Manager.GoToMainMenu();
    }

    public IEnumerator Send_VideoFileName_Co(string Bodyjson)
    {
        bool received = false;
        yield return Exchange.JsonWithStatusCheck<Upload_VideoCV_Response>(this, Manager, RegistrationSpec, Bodyjson,
            r => Upload_VideoCV_Response_Instance = r,
            r =>
            {
                received = true;
                if (UploadQueue.Of(Engine).ForObject(Upload_VideoCV_Request_Instance.cv_file) is { } job) UploadQueue.Of(Engine).Reported(job, r.result == "true", r.message);
                Manager.OpenNotification(r.message, r.result == "true" ? 3 : 2, r.result == "true" ? BannerTone.Notice : BannerTone.Error);
            });
        if (UploadQueue.Of(Engine).ForObject(Upload_VideoCV_Request_Instance.cv_file) is { } queued) UploadQueue.Of(Engine).Release(queued, FirebaseStorageManagerInstance);
        // A failed exchange has shown "Failed.." and leaves the user in the scene to try again.
        if (!received) yield break;
        yield return Wait.Seconds(2);
        if (Upload_VideoCV_Response_Instance.result == "true") ZLV_Backend.USER_DATA = "";
        Manager.GoToMainMenu();
    }
}
