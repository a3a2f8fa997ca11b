/*
 * Turns the chosen sub category into a question request for the shared flow and adds the practice
 * scene's own conditions to it.
 */
using Zelvora.App.Interview.Permissions;
using Zelvora.Contracts;
using Zelvora.Engine.UI;

namespace Zelvora.App.Interview.Practice;

public sealed partial class InterviewPracticeManager
{
    public void GetInterviewQuestions()
    {
        // Entry 0 is the prompt, so value 3 means interviews[2] and the prompt gives -1, which the
        // range check refuses.
        int index = Sub_Category_DropDown.Value - 1;
        var interviews = GetInterviewListResponseInstance.data;
        if (index < 0 || index >= interviews.Length)
        {
            OpenNotification("Select sub category", 2, BannerTone.Error);
            return;
        }
        ShowLoadingScreen();
        RequestQuestions(UserId, interviews[index].id);
    }

    protected override void OnQuestionsArrived(GetInterviewQuestionResponse reply)
    {
        // Cleared before the length check, so even a reply without questions uses up the link.
        PendingLink.Clear(Engine);
        if (reply.data.question.Length > 0) UploadRecordingButton.SetActive(reply.data.enable_recording == "1");
    }

    /// <summary>
    /// While either flag is false, SetRecordingUI returns without opening anything.
    /// </summary>
    protected override bool MayOpenQuestionScreen => HardwareCheck.CameraGranted && HardwareCheck.MicrophoneGranted;

    protected override void HideScreensBeforeQuestions() => InterviewSelectionScreen.SetActive(false);
}
