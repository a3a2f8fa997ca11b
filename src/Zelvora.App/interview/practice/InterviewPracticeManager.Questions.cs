using Zelvora.App.Core;
using Zelvora.App.Interview.Permissions;
using Zelvora.Contracts;
using Zelvora.Engine.UI;

namespace Zelvora.App.Interview.Practice;

public sealed partial class InterviewPracticeManager
{
    public const string QuestionsSubCategory = "1";

    public static ExchangeSpec QuestionSpec => new()
    {
        Url = ZLV_Backend.GET_INTERVIEW_QUESTIONS,
        RequestLabel = "#### GET QUESTION REQUEST : ",
        ReplyLabel = "#### GET QUESTION RESPONSE: ",
    };

    public void GetInterviewQuestions()
    {
        int index = Sub_Category_DropDown.Value - 1;
        var interviews = GetInterviewListResponseInstance.data;
        if (index < 0 || index >= interviews.Length)
        {
            OpenNotification("Select sub category", 2, BannerTone.Error);
            return;
        }
        ShowLoadingScreen();
        RequestQuestions(interviews[index].id);
    }

    private void RequestQuestions(string interviewId)
    {
        GetInterviewQuestionRequestInstance.userid = UserId;
        GetInterviewQuestionRequestInstance.interview_id = interviewId;
        GetInterviewQuestionRequestInstance.sub_category_id = QuestionsSubCategory;
        StartStep(Exchange.Json(this, this, QuestionSpec, RecordJson.Serialize(GetInterviewQuestionRequestInstance), new ExchangeBranches<GetInterviewQuestionResponse>
        {
            Store = r => GetInterviewQuestionResponseInstance = r,
            OnTrue = OnQuestionsReceived,
        }), "GetInterviewQuestionsCo");
    }

    private void OnQuestionsReceived(GetInterviewQuestionResponse reply)
    {
        PendingLink.Clear(Engine);
        var questions = reply.data.question;
        if (questions.Length == 0)
        {
            OpenNotification("Success", 2);
            NoDataAvailableScreen.SetActive(true);
            return;
        }

        // Every question gets the same reading time, whatever the server sent.
        foreach (var q in questions) q.questionLength = ReadingSeconds;
        CreateDirectory();
        if (BestOfLuckClip != null)
        {
            Mp3AudioSource.Clip = BestOfLuckClip;
            Mp3AudioSource.Play();
        }
        OpenNotification("Success", 2);
        Invoke(nameof(SetRecordingUI), QuestionScreenDelay);
        UploadRecordingButton.SetActive(reply.data.enable_recording == "1");
    }

    public void SetRecordingUI()
    {
        if (QuestionScreen.ActiveSelf) return;
        if (!HardwareCheck.CameraGranted || !HardwareCheck.MicrophoneGranted) return;
        InterviewSelectionScreen.SetActive(false);
        BGImage.SetActive(false);
        CurrentQuestionIndex = 0;
        QuestionScreen.SetActive(true);
        CameraAsBackgroundInstance.InitCameraAsBackground();
        Invoke(nameof(StartRecording), RecordingDelayed);
        Invoke(nameof(ShowCurrentQuestion), ShowQuestionDelay);
    }
}
