/*
 * Reports an uploaded answer to the server as JSON. Send_VideoFileName sends the report directly
 * and shows the outcome on the banner, while ReportFor packs the same four fields into a follow-up
 * step. Both read the loaded interview and the current question, so they must be called while the
 * answer's question is still the current one.
 */
using System.Collections;
using Zelvora.App.Core;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.Contracts;
using Zelvora.Engine.UI;

namespace Zelvora.App.Interview.Practice;

public sealed partial class InterviewPracticeManager
{
    public override void Send_VideoFileName(string VideoFileName) => StartStep(Send_VideoFileName_Co(VideoFileName), nameof(Send_VideoFileName_Co));

    /// <summary>
    /// Contains no yield, so the request is filled and serialized during the call itself, before
    /// the step starts.
    /// </summary>
    public IEnumerator Send_VideoFileName_Co(string VideoFileName)
    {
        ShowLoadingScreen();
        Upload_Interview_Request_Instance.userid = UserId;
        Upload_Interview_Request_Instance.interview_id = GetInterviewQuestionResponseInstance.data.interview_id;
        Upload_Interview_Request_Instance.question_id = CurrentQuestionId;
        Upload_Interview_Request_Instance.recording_name = VideoFileName;
        return ThenRelease(Exchange.JsonWithStatusCheck<Upload_Interview_Response>(this, this, UploadReportSpec, RecordJson.Serialize(Upload_Interview_Request_Instance),
            r => Upload_Interview_Response_Instance = r,
            r =>
            {
                // Any result other than the exact text "true" is noted as a failure and shown for
                // 2 instead of 3, in the error tone.
                NoteReport(VideoFileName, r.result == "true", r.message);
                OpenNotification(r.message, r.result == "true" ? 3 : 2, r.result == "true" ? BannerTone.Notice : BannerTone.Error);
            }), VideoFileName);
    }

    /// <summary>
    /// Builds its own request object, so the one used by the direct report stays untouched.
    /// </summary>
    protected override FollowUpStep ReportFor(string objectName) => new()
    {
        Endpoint = ReportEndpoint,
        Json = RecordJson.Serialize(new Upload_Interview_Request
        {
            userid = UserId,
            interview_id = GetInterviewQuestionResponseInstance.data.interview_id,
            question_id = CurrentQuestionId,
            recording_name = objectName,
        }),
    };
}
