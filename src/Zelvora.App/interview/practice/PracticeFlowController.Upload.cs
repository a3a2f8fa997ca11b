using System.Collections;
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.Engine.UI;
using Zelvora.Platform.Share;

namespace Zelvora.App.Interview.Practice;

public abstract partial class PracticeFlowController
{
    public const string AlreadyUploadedMessage = "You have already uploaded this video.";
    public const string UploadingMessage = "Uploading video";
    public const string ShareSubject = "Zelvora";

    public static ExchangeSpec UploadReportSpec => new()
    {
        Url = ZLV_Backend.UPLOAD_INTERVIEW_RECORDING,
        RequestLabel = "#### Upload Request : ",
        ReplyLabel = "#### Upload Interview Response : ",
    };

    /// <summary>The review screen's line with the shown answer's upload state; none in a scene without one.</summary>
    public UploadStateLine? UploadState;

    public void UploadVideo()
    {
        // Sent by the queue in the background counts too: a second press must not store the answer twice.
        if (Upload_Interview_Response_Instance.result == "true" || UploadQueue.Of(Engine).StatusOf(SavedAnswerPath).Phase == UploadPhase.Uploaded)
        {
            Status.OpenNotification(AlreadyUploadedMessage, 3);
            return;
        }
        Status.OpenNotification(UploadingMessage, ShortMessageSeconds);
        // The pop-up opens empty, not at the last upload's 100 %.
        DisplayUploadState(0);
        UploadingPopUp.SetActive(true);
        StartTransfer("file://" + SavedAnswerPath);
    }

    /// <summary>
    /// Hands the answer to the uploader, which reports progress, success and failure to this controller; the report
    /// that follows goes to the queue with it, so it is made even if the app stops in between.
    /// </summary>
    protected virtual void StartTransfer(string localUrl)
    {
        FirebaseStorageManagerInstance.NextFollowUp = ReportFor;
        FirebaseStorageManagerInstance.StartUploading(localUrl, FirebaseStorageManager.RecordingsFolder);
    }

    /// <summary>The report of the answer on the screen under the object's name, as this controller sends it.</summary>
    protected abstract FollowUpStep ReportFor(string objectName);

    /// <summary>The endpoint of a report, under the API address the queue joins it to in a later run.</summary>
    protected static string ReportEndpoint => UploadQueue.EndpointOf(ZLV_Backend.UPLOAD_INTERVIEW_RECORDING);

    /// <summary>Notes the server's answer to the report in the queue, so the report is never made twice.</summary>
    protected void NoteReport(string objectName, bool accepted, string message)
    {
        if (UploadQueue.Of(Engine).ForObject(objectName) is { } job) UploadQueue.Of(Engine).Reported(job, accepted, message);
    }

    /// <summary>Runs the report, then leaves an unanswered one to the background queue.</summary>
    protected IEnumerator ThenRelease(IEnumerator report, string objectName)
    {
        yield return report;
        if (UploadQueue.Of(Engine).ForObject(objectName) is { } job) UploadQueue.Of(Engine).Release(job, FirebaseStorageManagerInstance);
    }

    /// <summary>The queue uploaded and reported the answer while the press waited for it: said as for a second press.</summary>
    public void ShowUploadedMeanwhile() => Status.OpenNotification(AlreadyUploadedMessage, 3);

    /// <summary>The uploader's failure: the pop-up closes and the message says so; the answer can be uploaded again.</summary>
    public void ShowUploadFailure(string message = FirebaseStorageManager.FailureMessage)
    {
        UploadingPopUp.SetActive(false);
        Status.OpenNotification(message, 2, BannerTone.Error);
    }

    public void DisplayUploadState(float Progress)
    {
        UploadProgress = string.Format(CultureInfo.CurrentCulture, "{0:P1}", Progress);
        UploadingStatusText.Value = UploadProgress;
        UploadSliderImage.FillAmount = Progress;
    }

    /// <summary>The question that the report names: the one on the screen.</summary>
    protected string CurrentQuestionId => CurrentQuestionIndex < Questions.Length ? Questions[CurrentQuestionIndex].id : "";

    /// <summary>The interview's name, a space, a line break, a space and the question: what the share sheet carries with the file.</summary>
    public string ShareText => GetInterviewQuestionResponseInstance.data.interview_name + " " + "\n" + " " + QuestionString;

    public void ShareCurrentVideo()
    {
        var text = ShareText;
        var path = videoPlayer.path;
        Engine.Services.Get<IShareSheet>().Share(new ShareRequest(ShareSubject, text, [path]));
        Engine.Log.Info("Share Content : " + text);
        Engine.Log.Info("_videoPlayer.Path : " + path);
    }
}
