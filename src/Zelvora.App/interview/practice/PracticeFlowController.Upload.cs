using System.Globalization;
using Zelvora.App.Core;
using Zelvora.App.Interview.Upload;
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

    public void UploadVideo()
    {
        if (Upload_Interview_Response_Instance.result == "true")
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

    /// <summary>Hands the answer to the uploader, which reports progress, success and failure to this controller.</summary>
    protected virtual void StartTransfer(string localUrl) => FirebaseStorageManagerInstance.StartUploading(localUrl, FirebaseStorageManager.RecordingsFolder);

    /// <summary>The uploader's failure: the pop-up closes and the message says so; the answer can be uploaded again.</summary>
    public void ShowUploadFailure()
    {
        UploadingPopUp.SetActive(false);
        Status.OpenNotification(FirebaseStorageManager.FailureMessage, 2, BannerTone.Error);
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
