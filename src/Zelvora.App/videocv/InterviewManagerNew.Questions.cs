/*
 * Prepares the three CV questions and drives the recording through them. GetInterviewQuestionsCo
 * parses and checks the text, then SetRecordingUI starts the camera, the recorder and the first
 * question. From there ShowCurrentQuestion and StartTimer call each other through delayed invokes,
 * sharing CurrentQuestionIndex and CurrentQuestionAnswerLength, until the questions run out and
 * the recording stops. A thumbnail of the screen is taken along the way for the later upload.
 */
using System.Collections;
using System.Globalization;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.VideoCV.Speech;
using Zelvora.Contracts;
using Zelvora.Engine.Steps;
using Zelvora.Engine.UI;
using Zelvora.Platform.Capture;

namespace Zelvora.App.VideoCV;

public sealed partial class InterviewManagerNew
{
    public const string InterviewId = "340";
    public const string SubCategoryId = "2";
    public const string ThumbnailFileName = "VideoThumb.png";
    public const string UnreadableQuestions = "The video CV questions could not be read. Please update Zelvora.";

    /// <summary>Reading and answer times of the three questions, whatever the resource says.</summary>
    public static readonly (int Reading, int Answer)[] FixedTimes = [(3, 35), (4, 50), (3, 35)];

    /// <summary>
    /// Fills and logs the request, but the coroutine it starts takes the questions from local text
    /// rather than from a server.
    /// </summary>
    public void GetInterviewQuestions()
    {
        ShowLoadingScreen();
        GetInterviewQuestionRequestInstance.userid = UserId;
        GetInterviewQuestionRequestInstance.interview_id = InterviewId;
        GetInterviewQuestionRequestInstance.sub_category_id = SubCategoryId;
        Engine.Log.Info("#### GET QUESTION REQUEST : " + RecordJson.Serialize(GetInterviewQuestionRequestInstance));
        StartStep(GetInterviewQuestionsCo(), nameof(GetInterviewQuestionsCo));
    }

    public IEnumerator GetInterviewQuestionsCo()
    {
        yield return Wait.Seconds(0.5f);
        // A text assigned by the scene wins over the packaged resource, which is read only when
        // that field is empty.
        var text = VideoCV_Response.Length > 0 ? VideoCV_Response : VideoCvResources.Questions;
        if (!RecordJson.TryParse<GetInterviewQuestionResponse>(text, out var parsed))
        {
            Engine.Log.Error("The video CV questions are not a question reply.");
            ShowNoQuestions();
            yield break;
        }
        GetInterviewQuestionResponseInstance = parsed;
        Engine.Log.Info("#### GET QUESTION RESPONSE: " + text);

        var reply = GetInterviewQuestionResponseInstance;
        if (reply.result == "true")
        {
            // The count arrives as a string, hence the text comparison. The array length is tested
            // as well, because the loop below writes to indexes 0 to 2 whatever total_questions
            // claims.
            if (reply.data.total_questions != "3" || Questions.Length < 3 || Questions.Take(3).Any(q => q.question.Length == 0))
            {
                ShowNoQuestions();
                yield break;
            }
            for (int i = 0; i < FixedTimes.Length; i++)
            {
                Questions[i].questionLength = FixedTimes[i].Reading;
                Questions[i].answerLength = FixedTimes[i].Answer;
            }
            OpenNotification("Success", 2);
            Invoke(nameof(SetRecordingUI), 1.1f);
        }
        else if (reply.result == "false")
        {
            OpenNotification(reply.message, 2, BannerTone.Error);
            // Reloads the whole scene after a second, which starts the question loading again from
            // the beginning.
            Invoke(nameof(OnClickRery), 1);
        }
        else
        {
            ShowNoQuestions();
        }
    }

    // A resource this build cannot use leaves the user a way out instead of a busy panel that never goes.
    private void ShowNoQuestions()
    {
        HideLoadingScreen();
        NoQuestionsScreen.SetActive(true);
        OpenNotification(UnreadableQuestions, 3, BannerTone.Error);
    }

    /// <summary>
    /// Opens the question screen once the permissions and the set-up check allow it. It may be
    /// called repeatedly: each guard returns before any state is changed.
    /// </summary>
    public void SetRecordingUI()
    {
        // A second pass would reset the question index and schedule another recording on top of
        // the running one.
        if (QuestionScreen.ActiveSelf) return;
        if (!HardwareCheck.CameraGranted || !HardwareCheck.MicrophoneGranted) return;
        if (Preflight is { Passed: false })
        {
            // Passes this method as the callback, so every guard is checked again when the set-up
            // check calls back. A null Preflight skips the check.
            Preflight.Run(SetRecordingUI);
            return;
        }
        CurrentQuestionIndex = 0;
        BGImage.SetActive(false);
        QuestionScreen.SetActive(true);
        CameraAsBackgroundInstance.InitCameraAsBackground();
        // The delays set the order: camera now, recorder after one second, first question after
        // two, so the recording is already under way when the question appears.
        Invoke(nameof(StartRecording), 1);
        Invoke(nameof(ShowCurrentQuestion), 2);
    }

    /// <summary>One recording for all three questions: nothing stops or restarts the writer between them.</summary>
    public override void StartRecording()
    {
        StartStep(InitCo(), nameof(InitCo));
        // Counted from here, this falls about two seconds after the first question appears, so the
        // picture shows the question screen in use.
        Invoke(nameof(TakeVideoThumnail), 3);
    }

    protected override void OnRecordingStarted() => RecordingIndicator.SetActive(true);

    /// <summary>
    /// Shows and speaks the question at CurrentQuestionIndex, then leaves its reading time before
    /// the countdown. When the index reaches the number of questions, it closes the screen and
    /// stops the recording instead.
    /// </summary>
    public void ShowCurrentQuestion()
    {
        if (CurrentQuestionIndex < Questions.Length)
        {
            var question = Questions[CurrentQuestionIndex];
            AnswerTimer.Value = "";
            AnswerTimerCaption.Value = "GET READY";
            QuestionString = question.question;
            // Only queues the speech; the timing doesn't wait for it, and without a speech service
            // the question is just shown.
            ZLV_TextToSpeechManager.Instance?.Speak(QuestionString);
            QuestionText.Value = QuestionString;
            QuestionNumberText.Value = string.Format(CultureInfo.CurrentCulture, "Question {0} of {1}", CurrentQuestionIndex + 1, Questions.Length);
            // One extra because StartTimer subtracts before it displays: an answer time of 35 is
            // stored as 36, and the first number shown is 35.
            CurrentQuestionAnswerLength = question.answerLength + 1;
            Invoke(nameof(StartTimer), question.questionLength);
            return;
        }
        BGImage.SetActive(true);
        QuestionScreen.SetActive(false);
        RecordingIndicator.SetActive(false);
        Engine.Log.Info("#### Interview Finished");
        StopRecording();
    }

    /// <summary>
    /// Reschedules itself every second until the count is used up, then moves to the next question.
    /// For times (3, 35) it shows 35 down to 0, and the following tick advances, so the question
    /// takes 3 + 36 = 39 seconds.
    /// </summary>
    public void StartTimer()
    {
        if (CurrentQuestionAnswerLength <= 0)
        {
            CurrentQuestionIndex++;
            ShowCurrentQuestion();
            return;
        }
        CurrentQuestionAnswerLength--;
        AnswerTimerCaption.Value = "ANSWER";
        AnswerTimer.Value = CurrentQuestionAnswerLength.ToString(CultureInfo.CurrentCulture);
        Invoke(nameof(StartTimer), 1);
    }

    public void TakeVideoThumnail() => StartStep(TakeVideoThumnailCo(), nameof(TakeVideoThumnailCo));

    /// <summary>The whole screen once the frame is drawn, as a 24-bit RGB PNG in the cache, replacing the last one.</summary>
    public IEnumerator TakeVideoThumnailCo()
    {
        var grabber = Engine.Services.TryGet<IFrameGrabber>();
        if (grabber == null)
        {
            Engine.Log.Warning("No screen to take the video CV thumbnail from.");
            yield break;
        }
        var frame = grabber.NextFrameAsync();
        yield return frame;
        // A failed grab is only logged: VideoThumbPath keeps its value, and while that is empty
        // OnClickUploadVideo sends the video without a thumbnail.
        if (!frame.IsCompletedSuccessfully)
        {
            Engine.Log.Warning("The video CV thumbnail could not be taken: " + frame.Exception?.GetBaseException().Message);
            yield break;
        }
        try
        {
            var path = new TemporaryCache(Engine.Folders.Cache).PathOf(ThumbnailFileName);
            ScreenCapture.Save(frame.Result, path);
            // Set only after the save has succeeded, because a non-empty path tells the upload
            // that a thumbnail exists.
            VideoThumbPath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("The video CV thumbnail could not be written: " + e.Message);
        }
    }
}
