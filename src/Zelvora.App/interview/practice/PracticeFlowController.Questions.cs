/*
 * Takes the shared flow from a question request to the first recording. RequestQuestions sends the
 * ids and stores the reply; OnQuestionsReceived then prepares the questions and schedules
 * SetRecordingUI, which opens the question screen once its checks pass. Derived controllers join
 * in through OnQuestionsArrived, MayOpenQuestionScreen and HideScreensBeforeQuestions. The stored
 * reply must be in place before the question screen opens, as the later steps work on it.
 */
using Zelvora.App.Core;
using Zelvora.Contracts;

namespace Zelvora.App.Interview.Practice;

public abstract partial class PracticeFlowController
{
    public const string QuestionsSubCategory = "1";

    /// <summary>
    /// Created anew at each read, so it takes the address that is set at that moment.
    /// </summary>
    public static ExchangeSpec QuestionSpec => new()
    {
        Url = ZLV_Backend.GET_INTERVIEW_QUESTIONS,
        RequestLabel = "#### GET QUESTION REQUEST : ",
        ReplyLabel = "#### GET QUESTION RESPONSE: ",
        KeptForOffline = true,
    };

    protected void RequestQuestions(string userId, string interviewId)
    {
        GetInterviewQuestionRequestInstance.userid = userId;
        GetInterviewQuestionRequestInstance.interview_id = interviewId;
        GetInterviewQuestionRequestInstance.sub_category_id = QuestionsSubCategory;
        // The copy made by the with expression gives this exchange the controller's own message
        // time, one second in the partner edition.
        StartStep(Exchange.Json(this, Status, QuestionSpec with { MessageSeconds = ShortMessageSeconds }, RecordJson.Serialize(GetInterviewQuestionRequestInstance),
            new ExchangeBranches<GetInterviewQuestionResponse>
            {
                Store = r => GetInterviewQuestionResponseInstance = r,
                OnTrue = OnQuestionsReceived,
            }), "GetInterviewQuestionsCo");
    }

    /// <summary>What a controller does with a good reply besides the shared steps (before them).</summary>
    protected virtual void OnQuestionsArrived(GetInterviewQuestionResponse reply)
    {
    }

    private void OnQuestionsReceived(GetInterviewQuestionResponse reply)
    {
        // Runs before the empty check, so a controller's own handling also takes place for a reply
        // without questions.
        OnQuestionsArrived(reply);
        var questions = reply.data.question;
        // Without questions the flow ends here: the no-data screen opens and no recording is
        // scheduled.
        if (questions.Length == 0)
        {
            Status.OpenNotification("Success", ShortMessageSeconds);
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
        Status.OpenNotification("Success", ShortMessageSeconds);
        Invoke(nameof(SetRecordingUI), QuestionScreenDelay);
    }

    /// <summary>Whether the question screen may open now; the practice scene insists on both permission flags.</summary>
    protected virtual bool MayOpenQuestionScreen => true;

    /// <summary>Hides what lay over the background before the questions (the selection, or the instructions).</summary>
    protected abstract void HideScreensBeforeQuestions();

    /// <summary>
    /// May be reached more than once, by the delayed call and again after the set-up check, so an
    /// open question screen makes it return. Otherwise a second pass would reset the question index
    /// and schedule another recording.
    /// </summary>
    public void SetRecordingUI()
    {
        if (QuestionScreen.ActiveSelf) return;
        if (!MayOpenQuestionScreen) return;
        // The pattern does not match null, so a scene without a set-up check goes straight on.
        // Otherwise the check receives this method as its continuation, which tests every
        // condition again before anything opens.
        if (Preflight is { Passed: false })
        {
            Preflight.Run(SetRecordingUI);
            return;
        }
        HideScreensBeforeQuestions();
        BGImage.SetActive(false);
        CurrentQuestionIndex = 0;
        QuestionScreen.SetActive(true);
        CameraAsBackgroundInstance.InitCameraAsBackground();
        // The recording and the question text are scheduled separately, each with its own delay;
        // retrying and moving on use the same pair.
        Invoke(nameof(StartRecording), RecordingDelayed);
        Invoke(nameof(ShowCurrentQuestion), ShowQuestionDelay);
    }
}
