/*
 * Records answers in the partner edition, uploads them and checks the stored object, the report
 * and the panel's messages, using the shared server for whatever a test does not replace. To get a
 * bad, missing or late reply, a test points one static address at a scripted listener or a closed
 * port and restores it in a finally block, since the static outlives the test. Transfers counts
 * uploads by their log lines, and ShowsFor measures in simulated time how long a message stays.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.App.Core;
using Zelvora.App.Interview.Partner;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Platform.Cloud;
using Zelvora.Server.Data;
using static Zelvora.App.Scenes.Practice.ReviewScreenTemplate;

namespace Zelvora.App.Tests.Partner;

/// <summary>Answers of the partner edition stored and reported under the installation's credential, and every message of its panel.</summary>
public sealed class PartnerUploadTests : IDisposable
{
    private readonly PartnerApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Reached through the manager on each use, because PartnerApp.Manager throws until an
    /// interview scene has created the controller.
    /// </summary>
    private FirebaseStorageManager Uploader => _app.Manager.FirebaseStorageManagerInstance;

    /// <summary>
    /// Counts log lines, so it tells how many transfers were begun, not how many succeeded.
    /// </summary>
    private int Transfers => _app.Count("Uploading 'file://");

    [Fact]
    public async Task An_answer_is_stored_byte_for_byte_reported_with_its_object_s_name_and_a_second_press_sends_nothing()
    {
        _app.Proceed();
        _app.StartInterview();
        await _app.AnswerBySkippingAsync();

        _app.H.Click(UploadName);
        // Zero seconds checks the message without advancing time, so the upload is still at its
        // beginning for the steps below.
        ShowsFor(PracticeFlowController.UploadingMessage, 0);
        Assert.True(_app.Manager.UploadingPopUp.ActiveSelf);
        var done = _app.Manager.UploadingPopUp.GetComponent<UploadDone>()!;
        // The finished state is awaited before the report, because the pop-up is closed again once
        // the report has been answered.
        await _app.H.AdvanceUntilAsync(() => done.IsShowingDone, TimeSpan.FromSeconds(30), "the uploaded state");
        Assert.Equal((1f, UploadDone.UploadedTitle), (_app.Manager.UploadSliderImage.FillAmount, _app.H.TextOf("UploadCard/UploadTitle")));
        await _app.H.AdvanceUntilAsync(() => _app.Count(QTV_MainAppManager.ReportSpec.ReplyLabel) > 0, TimeSpan.FromSeconds(30), "the report");

        var name = Uploader.VideoFileName;
        Assert.Equal(await File.ReadAllBytesAsync(_app.SavedAnswer), await StoredAsync(name));
        // The database context is taken from a scope of its own, as no request is running here to
        // supply one. SingleAsync also fails if the same object was reported twice.
        using (var scope = SharedServer.Server.Server.Services.CreateScope())
        {
            var kept = await scope.ServiceProvider.GetRequiredService<ZelvoraDb>().GuestRecordings.SingleAsync(r => r.ObjectName == name);
            Assert.Equal((425, 42501), (kept.InterviewId, kept.QuestionId));
        }
        ShowsFor("Your answer has been uploaded.", 3);
        Assert.False(_app.Manager.UploadingPopUp.ActiveSelf);

        // The second press must be answered from what the app already knows: the message changes,
        // but the number of transfers stays at 1.
        _app.H.Click(UploadName);
        ShowsFor(PracticeFlowController.AlreadyUploadedMessage, 3);
        Assert.Equal(1, Transfers);
        Assert.False(_app.Manager.UploadingPopUp.ActiveSelf);
    }

    [Fact]
    public async Task A_refused_credential_shows_something_went_wrong_reports_nothing_and_a_fresh_credential_uploads()
    {
        _app.Proceed();
        _app.StartInterview();
        await _app.AnswerBySkippingAsync();
        var credential = _app.Credential;
        // Swapped only after the answer is recorded, so the start and the questions ran with the
        // real credential and the upload alone meets the refusal.
        _app.Host.Engine.Preferences.Set(GuestCredential.PreferenceKey, "a-credential-the-server-never-issued");

        await _app.UploadAsync();
        // Advances by no time at all, so the two seconds measured below are still whole.
        _app.Host.Advance(0);

        Assert.False(_app.Manager.UploadingPopUp.ActiveSelf);
        ShowsFor(FirebaseStorageManager.FailureMessage, 2);
        Assert.Equal(0, _app.Count(QTV_MainAppManager.ReportSpec.ReplyLabel));

        // With the real credential back, the same recording goes through, which shows that a
        // failed transfer does not mark the answer as uploaded.
        _app.Host.Engine.Preferences.Set(GuestCredential.PreferenceKey, credential);
        await _app.UploadAsync();
        Assert.Equal("true", _app.Manager.Upload_Interview_Response_Instance.result);
    }

    [Fact]
    public async Task Without_a_credential_from_the_start_screen_the_upload_asks_for_one_first()
    {
        // Straight into the interview scene, as a start without the server would leave it.
        _app.Host.Load(ZLV_Backend.QTV_INTERVIEW);
        _app.Host.Advance(0.1);
        _app.StartInterview();
        await _app.AnswerBySkippingAsync();
        // Still empty after the questions and the recording, so a credential found later can only
        // have come from the upload.
        Assert.Equal("", _app.Credential);

        await _app.UploadAsync();

        Assert.NotEqual("", _app.Credential);
        Assert.Equal("true", _app.Manager.Upload_Interview_Response_Instance.result);
        // One transfer in all means the credential was fetched before sending, not after a first
        // attempt had failed.
        Assert.Equal(1, Transfers);
    }

    /// <summary>
    /// An empty reply gives the app's own server error text, while a refusal shows the message the
    /// server sent.
    /// </summary>
    public static TheoryData<string, string, int> QuestionReplies => new()
    {
        { "", ExchangeSpec.ServerError, 1 },
        { """{"result":"false","message":"This interview is closed for now."}""", "This interview is closed for now.", 1 },
    };

    [Theory]
    [MemberData(nameof(QuestionReplies))]
    public async Task A_questions_reply_that_is_empty_or_refused_shows_on_the_panel_for_one_second(string reply, string message, int seconds)
    {
        await using var listener = new ScriptedListener { Body = reply };
        _app.Proceed();
        var questions = ZLV_Backend.GET_INTERVIEW_QUESTIONS;
        try
        {
            ZLV_Backend.GET_INTERVIEW_QUESTIONS = listener.Address + "api/interview/questions";
            // Returns once the reply has been logged, so the address can be restored straight away
            // and the message has only just appeared.
            _app.StartInterview();
        }
        finally
        {
            ZLV_Backend.GET_INTERVIEW_QUESTIONS = questions;
        }

        ShowsFor(message, seconds);
        Assert.True(_app.H.IsShown(global::Zelvora.App.Scenes.Partner.PartnerInterviewScene.InstructionName));
    }

    [Fact]
    public void Loading_stays_until_the_questions_reply_and_success_then_shows_for_one_second()
    {
        _app.Proceed();
        _app.StartInterview();

        ShowsFor("Success", 1);
        Assert.Contains(_app.Host.LogLines, l => l.StartsWith(QTV_MainAppManager.QuestionSpec.RequestLabel!, StringComparison.Ordinal));
    }

    /// <summary>
    /// Null stands for no server at all and leads to the closed port, which gives the app's general
    /// failure text; a refusal shows the server's own words.
    /// </summary>
    public static TheoryData<string?, string, int> ReportReplies => new()
    {
        { null, ExchangeSpec.Failed, 2 },
        { """{"result":"false","message":"This question is not part of the interview."}""", "This question is not part of the interview.", 2 },
    };

    [Theory]
    [MemberData(nameof(ReportReplies))]
    public async Task A_report_that_fails_or_is_refused_shows_on_the_panel_for_two_seconds_and_the_answer_can_be_sent_again(string? reply, string message, int seconds)
    {
        await using var listener = new ScriptedListener { Body = reply ?? "" };
        _app.Proceed();
        _app.StartInterview();
        await _app.AnswerBySkippingAsync();
        var report = ZLV_Backend.UPLOAD_INTERVIEW_RECORDING;
        try
        {
            // The report's address alone is changed. The recording still goes to the shared server
            // and is stored, so what fails is the step after the transfer.
            ZLV_Backend.UPLOAD_INTERVIEW_RECORDING = (reply == null ? ClosedPort.Address : listener.Address) + "api/cv/interview_recording_upload";
            await _app.UploadAsync();
        }
        finally
        {
            ZLV_Backend.UPLOAD_INTERVIEW_RECORDING = report;
        }

        ShowsFor(message, seconds);
        if (reply != null)
        {
            // Single proves that one report had arrived by now. The form is compared as a whole,
            // so its field names, their order and the object's name are all fixed.
            var form = listener.Received.Single().Text;
            Assert.Equal($"userid=462&interview_id=425&question_id=42501&recording_name={Uploader.VideoFileName}", form);
        }
        // The queue carries the failed report on by itself and may finish before the press: then the press says so
        // and stores nothing twice; otherwise the press sends the answer again.
        _app.H.Click(UploadName);
        await _app.H.AdvanceUntilAsync(() => Transfers == 2 || _app.Panel == PracticeFlowController.AlreadyUploadedMessage,
            TimeSpan.FromSeconds(30), "the answer sent again");
        // With no second transfer, the queue must have delivered the report itself, and its log
        // line with a true result is the proof.
        if (Transfers == 1)
            Assert.Contains(_app.Host.LogLines, l => l.StartsWith(Zelvora.App.Interview.Upload.Queue.UploadQueueRunner.ReportLabel, StringComparison.Ordinal) && l.Contains("\"result\":\"true\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Uploading_video_shows_for_one_second_while_the_pop_up_stays_with_the_transfer()
    {
        await using var storage = new ScriptedListener { Silent = true };
        _app.Proceed();
        _app.StartInterview();
        await _app.AnswerBySkippingAsync();
        // A storage host that does not answer keeps the transfer open, so the message can run out
        // while the pop-up is still up. It is put in after recording and belongs to this app's
        // uploader, so nothing has to be restored.
        Uploader.storage = new CloudStorageClient(new CloudStorageOptions { Host = new Uri(storage.Address), AccessToken = () => _app.Credential });

        _app.H.Click(UploadName);

        ShowsFor(PracticeFlowController.UploadingMessage, 1);
        Assert.True(_app.Manager.UploadingPopUp.ActiveSelf);
        Assert.True(Uploader.operationInProgress);
    }

    [Fact]
    public async Task Verifying_video_stays_while_the_report_is_on_its_way()
    {
        await using var listener = new ScriptedListener { Silent = true };
        _app.Proceed();
        _app.StartInterview();
        await _app.AnswerBySkippingAsync();
        var report = ZLV_Backend.UPLOAD_INTERVIEW_RECORDING;
        try
        {
            ZLV_Backend.UPLOAD_INTERVIEW_RECORDING = listener.Address + "api/cv/interview_recording_upload";
            _app.H.Click(UploadName);
            await _app.H.AdvanceUntilAsync(() => _app.Panel == QTV_MainAppManager.VerifyingMessage, TimeSpan.FromSeconds(30), "the report to be sent");
            // The request must have reached the silent listener before the address is put back, or
            // the report could still go to the real server.
            listener.WaitForRequests(1);
        }
        finally
        {
            ZLV_Backend.UPLOAD_INTERVIEW_RECORDING = report;
        }

        // Ten simulated seconds are far beyond the one to three that other messages last, so this
        // one is tied to the pending report and not to a timer.
        _app.Host.AdvanceWithoutWaiting(10);
        Assert.Equal((QTV_MainAppManager.VerifyingMessage, true), (_app.Panel, _app.PanelShown));
    }

    /// <summary>The panel shows <paramref name="message"/> now, still just before <paramref name="seconds"/> and no more just after; 0: it stays.</summary>
    private void ShowsFor(string message, int seconds)
    {
        Assert.Equal((message, true), (_app.Panel, _app.PanelShown));
        if (seconds <= 0) return;
        // For 2 seconds the panel is read at once, at 1.9 and at 2.1. Call this as soon as the
        // message appears, because time advanced earlier would make it vanish before the second
        // reading.
        _app.Host.AdvanceWithoutWaiting(seconds - 0.1);
        Assert.Equal((message, true), (_app.Panel, _app.PanelShown));
        _app.Host.AdvanceWithoutWaiting(0.2);
        Assert.Equal(("", false), (_app.Panel, _app.PanelShown));
    }

    /// <summary>
    /// Fetches the object from the shared server under the app's current credential and returns its
    /// bytes. The copy goes into the host's own folder under a fixed name.
    /// </summary>
    private async Task<byte[]> StoredAsync(string objectName)
    {
        using var client = new CloudStorageClient(new CloudStorageOptions { Host = new Uri(SharedServer.Server.Address), AccessToken = () => _app.Credential });
        var copy = Path.Combine(_app.Host.Folder, "downloaded.mp4");
        await client.DownloadToFileAsync(new StorageReference(SharedServer.Server.Server.Bucket, FirebaseStorageManager.RecordingsFolder + objectName), copy);
        return await File.ReadAllBytesAsync(copy);
    }
}
