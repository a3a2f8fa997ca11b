/*
 * Handles the review of a recorded answer and the ways on from it. ShowVideoScreen points the
 * player at the saved file and prepares it; PrepareCompleted then shows the picture. From there
 * the user can replay the answer full screen, record the same question again, or go to the next
 * one. Both ways back to recording clear the player and the last upload result, then schedule the
 * same two delayed calls that opened the first question.
 */
using Zelvora.Platform.Video;

namespace Zelvora.App.Interview.Practice;

public abstract partial class PracticeFlowController
{
    public const string ReviewLabel = "Review";
    public const string ReplayLabel = "Replay";

    /// <summary>
    /// Joined without a separator, so the directory part has to end with one.
    /// </summary>
    protected string SavedAnswerPath => InterviewVideoPath + VideoFilePathNew;

    /// <summary>
    /// With three questions this is true at index 2.
    /// </summary>
    private bool IsLastQuestion => CurrentQuestionIndex == Questions.Length - 1;

    public override void ShowVideoScreen()
    {
        VideoPlayerScreen.SetActive(true);
        // Hidden until PrepareCompleted assigns the new texture, so no picture of an earlier
        // answer shows meanwhile.
        VideoFrame.Enabled = false;
        videoPlayer.path = SavedAnswerPath;
        PlayBackButtonText.Value = ReviewLabel;
        PlayBackButton.Interactable = true;
        // The first picture of the answer fills the frame once the player has it.
        videoPlayer.Prepare();
        MeasureSavedAnswer();
        UploadState?.Show(SavedAnswerPath);
        FinishedText.SetActive(IsLastQuestion);
        if (IsLastQuestion)
        {
            // Hiding the control keeps ShowNextQuestion, which raises the index without checking
            // it, from stepping past the last question.
            NextQuestionButton.SetActive(false);
            if (CongratsClip != null)
            {
                Mp3AudioSource.Clip = CongratsClip;
                Mp3AudioSource.Play();
            }
            Engine.Log.Info("#### Interview Finished");
        }
    }

    public void OnClickPlayBackButton()
    {
        PlayBackButtonText.Value = ReplayLabel;
        FullScreenVideoPlayer.Of(Engine).PlayFullScreen("file://" + SavedAnswerPath);
    }

    public void OnClickRetrySameQuestion()
    {
        // The old outcome belongs to the discarded recording and must not count for the new one.
        Upload_Interview_Response_Instance.result = "";
        videoPlayer.path = "";
        // The player lets go of the file before it is deleted, since a file in use may refuse
        // deletion.
        videoPlayer.Stop();
        try
        {
            // A missing file raises no exception here. If deletion fails, the feedback is not
            // forgotten, the error is only logged, and the new recording is scheduled all the
            // same.
            File.Delete(SavedAnswerPath);
            Zelvora.App.Interview.Feedback.AnswerFeedbackService.Forget(SavedAnswerPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Log.Info("##### DELETE ERROR : " + e.Message);
        }
        IsSkiped = false;
        Invoke(nameof(StartRecording), RecordingDelayed);
        Invoke(nameof(ShowCurrentQuestion), ShowQuestionDelay);
    }

    public void ShowNextQuestion()
    {
        videoPlayer.path = "";
        Upload_Interview_Response_Instance.result = "";
        videoPlayer.Stop();
        IsSkiped = false;
        // Raised before the delayed calls, so both work on the new question.
        CurrentQuestionIndex++;
        Invoke(nameof(StartRecording), RecordingDelayed);
        Invoke(nameof(ShowCurrentQuestion), ShowQuestionDelay);
    }

    public void PrepareCompleted()
    {
        Engine.Log.Info("Is Ready : " + (videoPlayer.IsPrepared ? "True" : "False"));
        VideoFrame.Texture = videoPlayer.Texture;
        VideoFrame.Enabled = true;
        // The texture is taken over at every completion, but the label, the button and the delayed
        // stop are handled only the first time the flag is found unset.
        if (IsPreparedAlready) return;
        IsPreparedAlready = true;
        PlayBackButtonText.Value = ReviewLabel;
        Engine.Log.Info("#### Prepare completed");
        PlayBackButton.Interactable = true;
        Invoke(nameof(PauseDelayed), 0.1f);
    }

    public void PrepareCompletedString() => Engine.Log.Info("#### PrepareCompletedString" + (videoPlayer.IsPrepared ? "True" : "False"));

    public void VideoFinished() => PlayBackButtonText.Value = ReviewLabel;

    public void PauseDelayed()
    {
        Engine.Log.Info("#### PauseDelayed");
        // Stops the player rather than pausing it; PrepareCompleted schedules this 0.1 s after the
        // picture is assigned.
        videoPlayer.Stop();
    }

    public void PrepareDelayed()
    {
        Engine.Log.Info("##### PrepareDelayed");
        videoPlayer.Prepare();
    }

    public void PlayDelayed()
    {
        Engine.Log.Info("#### Play Delayed");
        videoPlayer.Play();
        PlayBackButton.Interactable = true;
    }
}
