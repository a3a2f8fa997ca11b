using System.Collections;
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.App.Interview.Upload;
using Zelvora.Contracts;
using Zelvora.Engine.UI;
using Zelvora.Platform.Share;

namespace Zelvora.App.Interview.Practice;

public sealed partial class InterviewPracticeManager
{
    public const string AlreadyUploadedMessage = "You have already uploaded this video.";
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
            OpenNotification(AlreadyUploadedMessage, 3);
            return;
        }
        OpenNotification("Uploading video", 2);
        // The pop-up opens empty, not at the last upload's 100 %.
        DisplayUploadState(0);
        UploadingPopUp.SetActive(true);
        FirebaseStorageManagerInstance.StartUploading("file://" + SavedAnswerPath, FirebaseStorageManager.RecordingsFolder);
    }

    public void DisplayUploadState(float Progress)
    {
        UploadProgress = string.Format(CultureInfo.CurrentCulture, "{0:P1}", Progress);
        UploadingStatusText.Value = UploadProgress;
        UploadSliderImage.FillAmount = Progress;
    }

    public void Send_VideoFileName(string VideoFileName) => StartStep(Send_VideoFileName_Co(VideoFileName), nameof(Send_VideoFileName_Co));

    public IEnumerator Send_VideoFileName_Co(string VideoFileName)
    {
        ShowLoadingScreen();
        Upload_Interview_Request_Instance.userid = UserId;
        Upload_Interview_Request_Instance.interview_id = GetInterviewQuestionResponseInstance.data.interview_id;
        Upload_Interview_Request_Instance.question_id = CurrentQuestionIndex < Questions.Length ? Questions[CurrentQuestionIndex].id : "";
        Upload_Interview_Request_Instance.recording_name = VideoFileName;
        return Exchange.JsonWithStatusCheck<Upload_Interview_Response>(this, this, UploadReportSpec, RecordJson.Serialize(Upload_Interview_Request_Instance),
            r => Upload_Interview_Response_Instance = r,
            r => OpenNotification(r.message, r.result == "true" ? 3 : 2, r.result == "true" ? BannerTone.Notice : BannerTone.Error));
    }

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
