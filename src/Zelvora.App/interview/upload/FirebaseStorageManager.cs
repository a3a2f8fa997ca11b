using System.Collections;
using Zelvora.App.Core;
using Zelvora.App.Interview.Partner;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.VideoCV;
using Zelvora.Engine.Core;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Steps;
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

    /// <summary>
    /// The step that follows the next video upload, made from the object's name; the controller sets it before
    /// <see cref="StartUploading"/>, so the queue knows the report before the first byte is sent.
    /// </summary>
    public Func<string, FollowUpStep>? NextFollowUp;

    /// <summary>The queued upload the transfer under way belongs to, and its file's place in it.</summary>
    public UploadJob? CurrentJob { get; private set; }

    private int _currentFile;

    /// <summary>The client for every transfer: the one set in <see cref="storage"/>, else the engine's.</summary>
    private ICloudStorage Client => storage ??= CloudStorageRegistration.Of(Engine);

    protected override void Awake() => UploadQueueRunner.EnsureIn(Owner!.Scene!);

    protected override void Start() => OnDependencyChecked(CloudStorageRegistration.CheckDependencies(Engine));

    // An upload the scene leaves unfinished goes on in the background.
    protected override void OnDestroy()
    {
        if (CurrentJob is { } job) UploadQueue.Of(Engine).Release(job, this);
    }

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
        VideoFileName = Queue(_LocalPath, folder_name, ObjectNames.Video(Engine.WallClock.Now, ZLV_Backend.userID), NextFollowUp);
        NextFollowUp = null;
        StartStep(UploadFromFileCo(_LocalPath), nameof(UploadFromFileCo));
    }

    public void StartUploadingVideoThumb(string _LocalPath, string folder_name)
    {
        if (!CanStart(_LocalPath)) return;
        VideoThumbFileName = Queue(_LocalPath, folder_name, ObjectNames.Thumbnail(Engine.WallClock.Now, ZLV_Backend.userID), null);
        StartStep(UploadFromFileCo(_LocalPath), nameof(UploadFromFileCo));
    }

    /// <summary>
    /// Takes the file's unfinished upload from the queue (a retry goes on with its session and its name, which the
    /// server's report is keyed by) or writes a new one to the queue before any byte is sent.
    /// </summary>
    /// <returns>The object's file name.</returns>
    private string Queue(string localUrl, string folder, string newName, Func<string, FollowUpStep>? followUp)
    {
        var queue = UploadQueue.Of(Engine);
        var path = LocalFile.PathOf(localUrl);
        if (queue.FindOpen(path) is var (job, index))
        {
            CurrentJob = job;
            _currentFile = index;
            var open = job.Files[index];
            storageLocation = open.Location;
            queue.Hold(job);
            return open.ObjectName;
        }
        storageLocation = ZLV_Backend.StorageBucket + folder + newName;
        var file = new UploadFile { LocalPath = path, Location = GetStorageReference().ToString(), ObjectName = newName };
        CurrentJob = queue.Add(KindOfScene(), [file], followUp?.Invoke(newName));
        _currentFile = 0;
        queue.Hold(CurrentJob);
        return newName;
    }

    private UploadKind KindOfScene() => Engine.Scenes.ActiveSceneName switch
    {
        ZLV_Backend.PRACTICE_INTERVIEW_SCENE => UploadKind.PracticeAnswer,
        ZLV_Backend.CREATE_VIDEO_CV_SCENE => UploadKind.VideoCv,
        ZLV_Backend.QTV_INTERVIEW => UploadKind.PartnerAnswer,
        _ => UploadKind.Other,
    };

    // One transfer at a time: a second start would overwrite the names and the location the first one reports.
    private bool CanStart(string localPath)
    {
        if (!operationInProgress) return true;
        Engine.Log.Warning($"An upload is still running; '{localPath}' was not started.");
        return false;
    }

    public StorageReference GetStorageReference() => ReferenceFor(Engine, storageLocation);

    public static StorageReference ReferenceFor(Zelvora.Engine.GameEngine engine, string location)
    {
        // Addresses name their own bucket (and host); anything else is a path in the default bucket.
        if (location.StartsWith("gs://", StringComparison.Ordinal)
            || location.StartsWith("http://", StringComparison.Ordinal)
            || location.StartsWith("https://", StringComparison.Ordinal))
            return StorageReference.Parse(location);
        return new StorageReference(CloudStorageRegistration.BucketName(engine), location.TrimStart('/'));
    }

    public IEnumerator UploadFromFileCo(string LocalPath)
    {
        var reference = GetStorageReference();
        Engine.Log.Info(string.Format("Uploading '{0}' to '{1}'...", LocalPath, "/" + reference.Name));
        // Taken here, on the main thread: the pool thread reporting progress must not reach through a scene that may be gone.
        var mainThread = Engine.MainThread;
        var queue = UploadQueue.Of(Engine);
        var (job, index) = (CurrentJob!, _currentFile);
        // The background may be carrying this very upload: one sender at a time, so the scene takes over after it.
        if (!queue.TryClaim(job, this)) yield return Wait.Until(() => queue.TryClaim(job, this));
        queue.Started(job);
        // A file an earlier try stored is not sent again: only what follows it is left to do.
        var task = job.Files[index].Stored ? Task.CompletedTask : queue.TransferAsync(Client, job, index,
            p => mainThread.Post(this, () =>
            {
                queue.ShowProgress(job, index, p);
                DisplayUploadState(p);
            }, nameof(DisplayUploadState)), cancellationTokenSource.Token);
        yield return new WaitForTaskCompletion(task, this);
        job.Running = false;
        if (task.IsCompletedSuccessfully) queue.Stored(job, index);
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
        // Its report already taken (this press sends it only after this): someone else finished the upload.
        if (CurrentJob is { IsDone: true, FollowUp: not null } done)
        {
            ShowTakenMeanwhile(done);
            return;
        }
        switch (Engine.Scenes.ActiveSceneName)
        {
            case ZLV_Backend.PRACTICE_INTERVIEW_SCENE when InterviewPracticeManager.Instance is { } practice:
                practice.DisplayUploadState(1f);
                Finish(practice.UploadingPopUp);
                practice.Send_VideoFileName(VideoFileName);
                break;
            case ZLV_Backend.CREATE_VIDEO_CV_SCENE when InterviewManagerNew.Instance is { } cv && FirebaseVideoCVUpload.Instance is { } cvUpload:
                if (cvUpload.DoUploadThumb)
                {
                    cv.UploadingPopUp.SetActive(false);
                    cvUpload.UploadVideoThumb();
                    cvUpload.DoUploadThumb = false;
                }
                else
                {
                    cvUpload.DisplayUploadState(1f);
                    Finish(cv.UploadingPopUp);
                    cvUpload.Send_VideoFileName(VideoFileName, VideoThumbFileName);
                }
                break;
            // The partner edition reports its answers too: an upload that told nobody would look sent and not be.
            case ZLV_Backend.QTV_INTERVIEW when QTV_MainAppManager.Instance is { } partner:
                partner.DisplayUploadState(1f);
                Finish(partner.UploadingPopUp);
                partner.Send_VideoFileName(VideoFileName);
                break;
        }
    }

    // The background finished the upload, report included, while this press waited for it: nothing is sent twice.
    private void ShowTakenMeanwhile(UploadJob job)
    {
        switch (Engine.Scenes.ActiveSceneName)
        {
            case ZLV_Backend.PRACTICE_INTERVIEW_SCENE when InterviewPracticeManager.Instance is { } practice:
                practice.DisplayUploadState(1f);
                Finish(practice.UploadingPopUp);
                practice.ShowUploadedMeanwhile();
                break;
            case ZLV_Backend.CREATE_VIDEO_CV_SCENE when InterviewManagerNew.Instance is { } cv && FirebaseVideoCVUpload.Instance is { } cvUpload:
                cvUpload.DisplayUploadState(1f);
                Finish(cv.UploadingPopUp);
                cvUpload.RegisteredMeanwhile();
                break;
            case ZLV_Backend.QTV_INTERVIEW when QTV_MainAppManager.Instance is { } partner:
                partner.DisplayUploadState(1f);
                Finish(partner.UploadingPopUp);
                partner.ShowUploadedMeanwhile();
                break;
        }
        UploadQueue.Of(Engine).Release(job, this);
    }

    // The last transfer's pop-up says "Uploaded" for a moment before it goes.
    private static void Finish(SceneObject popUp)
    {
        if (popUp.GetComponent<UploadDone>() is { } done) done.Finish();
        else popUp.SetActive(false);
    }

    public void DisplayStorageException(Exception exception)
    {
        var cause = exception is AggregateException { InnerException: { } inner } ? inner : exception;
        // A refusal ends the upload until the user tries again; anything else leaves it waiting for the server.
        var final = UploadQueueRunner.IsFinal(cause);
        var message = final ? FailureMessage : UploadQueue.LaterMessage;
        if (CurrentJob is { } job)
        {
            var queue = UploadQueue.Of(Engine);
            if (final) queue.Fail(job, UploadQueueRunner.ReasonOf(cause));
            else queue.TryLater(job);
            queue.Release(job, this);
        }
        switch (Engine.Scenes.ActiveSceneName)
        {
            case ZLV_Backend.PRACTICE_INTERVIEW_SCENE when InterviewPracticeManager.Instance is { } practice:
                practice.UploadingPopUp.SetActive(false);
                practice.OpenNotification(message, final ? 2 : 3, BannerTone.Error);
                break;
            case ZLV_Backend.CREATE_VIDEO_CV_SCENE when InterviewManagerNew.Instance is { } cv:
                cv.UploadingPopUp.SetActive(false);
                cv.OpenNotification(message, final ? 2 : 3);
                break;
            case ZLV_Backend.QTV_INTERVIEW when QTV_MainAppManager.Instance is { } partner:
                partner.ShowUploadFailure(message);
                break;
        }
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
