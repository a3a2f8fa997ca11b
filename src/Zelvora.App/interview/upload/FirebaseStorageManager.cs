using System.Collections;
using Zelvora.App.Core;
using Zelvora.App.Interview.Partner;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.VideoCV;
using Zelvora.Engine.Core;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.UI;
using Zelvora.Platform.Cloud;

namespace Zelvora.App.Interview.Upload;

/// <summary>
/// Uploads one local file at a time to cloud storage and tells the controller of the active scene about progress,
/// success and failure. Progress arrives on pool threads and is posted to the main thread; it counts only while the
/// transfer runs, so a report that lands after completion changes nothing.
/// </summary>
public class FirebaseStorageManager : Behaviour
{
    public const string RecordingsFolder = "interview_recordings/";
    public const string FailureMessage = "Something went wrong.";

    public string storageLocation = "";
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool isFirebaseInitialized;
    public ICloudStorage? storage;
    public LogLevel logLevel = LogLevel.Info;
    public bool operationInProgress;
    public CancellationTokenSource cancellationTokenSource = new();
    public string VideoFileName = "";
    public string VideoThumbFileName = "";

    /// <summary>The client for every transfer: the one set in <see cref="storage"/>, else the engine's.</summary>
    private ICloudStorage Client => storage ??= CloudStorageRegistration.Of(Engine);

    protected override void Start() => OnDependencyChecked(CloudStorageRegistration.CheckDependencies(Engine));

    /// <summary>The dependency check's result, on the main thread.</summary>
    protected virtual void OnDependencyChecked(DependencyStatus status)
    {
        dependencyStatus = status;
        if (status == DependencyStatus.Available) InitializeFirebase();
        else Engine.Log.Error("Could not resolve all Firebase dependencies: " + status);
    }

    protected virtual void InitializeFirebase()
    {
        storage = CloudStorageRegistration.Of(Engine);
        var bucket = CloudStorageRegistration.BucketName(Engine);
        if (bucket.Length > 0) ZLV_Backend.StorageBucket = string.Format("gs://{0}/", bucket);
        isFirebaseInitialized = true;
    }

    /// <summary>Uploads a video; <paramref name="folder_name"/> ends in "/" or is empty for the bucket's top level.</summary>
    public void StartUploading(string _LocalPath, string folder_name)
    {
        if (!CanStart(_LocalPath)) return;
        VideoFileName = ObjectNames.Video(Engine.WallClock.Now, ZLV_Backend.userID);
        storageLocation = ZLV_Backend.StorageBucket + folder_name + VideoFileName;
        StartStep(UploadFromFileCo(_LocalPath), nameof(UploadFromFileCo));
    }

    public void StartUploadingVideoThumb(string _LocalPath, string folder_name)
    {
        if (!CanStart(_LocalPath)) return;
        VideoThumbFileName = ObjectNames.Thumbnail(Engine.WallClock.Now, ZLV_Backend.userID);
        storageLocation = ZLV_Backend.StorageBucket + folder_name + VideoThumbFileName;
        StartStep(UploadFromFileCo(_LocalPath), nameof(UploadFromFileCo));
    }

    // One transfer at a time: a second start would overwrite the names and the location the first one reports.
    private bool CanStart(string localPath)
    {
        if (!operationInProgress) return true;
        Engine.Log.Warning($"An upload is still running; '{localPath}' was not started.");
        return false;
    }

    public StorageReference GetStorageReference()
    {
        // Addresses name their own bucket (and host); anything else is a path in the default bucket.
        if (storageLocation.StartsWith("gs://", StringComparison.Ordinal)
            || storageLocation.StartsWith("http://", StringComparison.Ordinal)
            || storageLocation.StartsWith("https://", StringComparison.Ordinal))
            return StorageReference.Parse(storageLocation);
        return new StorageReference(CloudStorageRegistration.BucketName(Engine), storageLocation.TrimStart('/'));
    }

    public IEnumerator UploadFromFileCo(string LocalPath)
    {
        var reference = GetStorageReference();
        Engine.Log.Info(string.Format("Uploading '{0}' to '{1}'...", LocalPath, "/" + reference.Name));
        // Taken here, on the main thread: the pool thread reporting progress must not reach through a scene that may be gone.
        var mainThread = Engine.MainThread;
        Task<StorageObjectMetadata> task;
        try
        {
            task = Client.PutFileAsync(reference, LocalPath, null,
                p => mainThread.Post(this, () => DisplayUploadState(p), nameof(DisplayUploadState)), cancellationTokenSource.Token);
        }
        catch (Exception e)
        {
            task = Task.FromException<StorageObjectMetadata>(e);
        }
        yield return new WaitForTaskCompletion(task, this);
        DisplayUploadComplete(task);
    }

    protected internal virtual void DisplayUploadState(TransferProgress uploadState)
    {
        if (!operationInProgress) return;
        // An empty file reports 0 of 0: nothing is left to send, so it counts as whole.
        float progress = uploadState.TotalByteCount <= 0 ? 1f : (float)uploadState.BytesTransferred / uploadState.TotalByteCount;
        switch (Engine.Scenes.ActiveSceneName)
        {
            case ZLV_Backend.PRACTICE_INTERVIEW_SCENE:
                InterviewPracticeManager.Instance?.DisplayUploadState(progress);
                break;
            case ZLV_Backend.CREATE_VIDEO_CV_SCENE:
                FirebaseVideoCVUpload.Instance?.DisplayUploadState(progress);
                break;
            case ZLV_Backend.QTV_INTERVIEW:
                QTV_MainAppManager.Instance?.DisplayUploadState(progress);
                break;
        }
    }

    public void DisplayUploadComplete(Task task)
    {
        if (task.IsFaulted || task.IsCanceled) return;
        switch (Engine.Scenes.ActiveSceneName)
        {
            case ZLV_Backend.PRACTICE_INTERVIEW_SCENE when InterviewPracticeManager.Instance is { } practice:
                practice.DisplayUploadState(1f);
                if (practice.UploadingPopUp.GetComponent<UploadDone>() is { } done) done.Finish();
                else practice.UploadingPopUp.SetActive(false);
                practice.Send_VideoFileName(VideoFileName);
                break;
            case ZLV_Backend.CREATE_VIDEO_CV_SCENE when InterviewManagerNew.Instance is { } cv && FirebaseVideoCVUpload.Instance is { } cvUpload:
                cv.UploadingPopUp.SetActive(false);
                if (cvUpload.DoUploadThumb)
                {
                    cvUpload.UploadVideoThumb();
                    cvUpload.DoUploadThumb = false;
                }
                else
                {
                    cvUpload.Send_VideoFileName(VideoFileName, VideoThumbFileName);
                }
                break;
            // The partner edition reports its answers too: an upload that told nobody would look sent and not be.
            case ZLV_Backend.QTV_INTERVIEW when QTV_MainAppManager.Instance is { } partner:
                partner.UploadingPopUp.SetActive(false);
                partner.Send_VideoFileName(VideoFileName);
                break;
        }
    }

    public void DisplayStorageException(Exception exception)
    {
        switch (Engine.Scenes.ActiveSceneName)
        {
            case ZLV_Backend.PRACTICE_INTERVIEW_SCENE when InterviewPracticeManager.Instance is { } practice:
                practice.UploadingPopUp.SetActive(false);
                practice.OpenNotification(FailureMessage, 2, BannerTone.Error);
                break;
            case ZLV_Backend.CREATE_VIDEO_CV_SCENE when InterviewManagerNew.Instance is { } cv:
                cv.UploadingPopUp.SetActive(false);
                cv.OpenNotification(FailureMessage, 2);
                break;
            case ZLV_Backend.QTV_INTERVIEW when QTV_MainAppManager.Instance is { } partner:
                partner.ShowUploadFailure();
                break;
        }
        var cause = exception is AggregateException { InnerException: { } inner } ? inner : exception;
        Engine.Log.Error(cause is StorageException storageFailure ? storageFailure.ToString() : cause.Message);
    }

    /// <summary>Waits frame by frame for a transfer; the uploader counts as busy from its creation until the task ends.</summary>
    public sealed class WaitForTaskCompletion : Zelvora.Engine.Steps.CustomWait
    {
        public Task task;
        public FirebaseStorageManager FirebaseStorageManagerInstance;

        public WaitForTaskCompletion(Task task, FirebaseStorageManager FirebaseStorageManagerInstance)
        {
            this.task = task;
            this.FirebaseStorageManagerInstance = FirebaseStorageManagerInstance;
            FirebaseStorageManagerInstance.operationInProgress = true;
        }

        public override bool KeepWaiting
        {
            get
            {
                if (!task.IsCompleted) return true;
                var owner = FirebaseStorageManagerInstance;
                owner.operationInProgress = false;
                owner.cancellationTokenSource.Dispose();
                owner.cancellationTokenSource = new CancellationTokenSource();
                if (task.IsFaulted) owner.DisplayStorageException(task.Exception!);
                return false;
            }
        }
    }
}
