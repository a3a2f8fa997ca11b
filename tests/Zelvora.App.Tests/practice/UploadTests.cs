/*
 * Uploads recorded answers from the review screen and compares what the server stored with the
 * file on disk. The scene's uploader sends the file and the scene then reports its name; when
 * storage cannot be reached, the job goes to the upload queue, whose runner retries and makes the
 * report under its own log label. Counting both labels shows which of the two finished an answer,
 * and that it was reported once. Tests cause failures by signing out, by swapping the storage
 * client or by cutting the connection. A swapped client must be in place before the upload that
 * should use it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zelvora.App.Core;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Platform.Cloud;
using Zelvora.Testing.Network;
using static Zelvora.App.Scenes.Practice.ReviewScreenTemplate;

namespace Zelvora.App.Tests.Practice;

/// <summary>Answers uploaded to the server's storage and reported to it, through the review screen.</summary>
public sealed class UploadTests : IDisposable
{
    /// <summary>
    /// Each test has its own app and user, but the server and its storage are shared, so stored
    /// objects are looked up by name.
    /// </summary>
    private readonly PracticeApp _app = new();

    public void Dispose() => _app.Dispose();

    private FirebaseStorageManager Uploader => _app.Manager.FirebaseStorageManagerInstance;

    /// <summary>
    /// Counts only the reports the scene makes itself; those of the queue runner are logged under
    /// UploadQueueRunner.ReportLabel.
    /// </summary>
    private int Reports => _app.Count(InterviewPracticeManager.UploadReportSpec.RequestLabel!);

    /// <summary>
    /// Downloads through a client of its own, so it reaches the real server even when the test has
    /// given the uploader another client. A user must be signed in, because the token is read from
    /// the app. The copy has the same path on each call, so the bytes are returned rather than the
    /// path.
    /// </summary>
    private async Task<byte[]> StoredAsync(string objectName)
    {
        using var client = new CloudStorageClient(new CloudStorageOptions { Host = new Uri(SharedServer.Server.Address), AccessToken = () => _app.User!.data.token });
        var copy = Path.Combine(_app.Host.Folder, "downloaded.mp4");
        await client.DownloadToFileAsync(new StorageReference(SharedServer.Server.Server.Bucket, FirebaseStorageManager.RecordingsFolder + objectName), copy);
        return await File.ReadAllBytesAsync(copy);
    }

    [Fact]
    public async Task An_upload_stores_the_answer_byte_for_byte_reports_its_name_and_a_second_upload_is_refused()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();

        await _app.UploadAsync();

        var name = Uploader.VideoFileName;
        // Worked out after the upload, yet equal to the stamp in the name, because the engine's
        // wall clock stands still during the test.
        var stamp = _app.Host.Engine.WallClock.Now.ToString("yyyy_MMM_dd_HH_mm_ss", CultureInfo.CurrentCulture);
        // The name is the stamp, the user's id and six hexadecimal digits, joined by underscores.
        // The digits tell apart uploads made by one user in the same second.
        Assert.Matches("^" + Regex.Escape(stamp + "_" + _app.User!.data.id + "_") + "[0-9a-f]{6}\\.mp4$", name);
        Assert.Equal("gs://" + SharedServer.Server.Server.Bucket + "/interview_recordings/" + name, Uploader.storageLocation);
        Assert.Equal(await File.ReadAllBytesAsync(_app.SavedAnswer), await StoredAsync(name));
        var report = _app.Host.LogLines.Single(l => l.StartsWith(InterviewPracticeManager.UploadReportSpec.RequestLabel!, StringComparison.Ordinal));
        // The catalogue builds question ids as interview id times 10 plus position, so the first
        // question of interview 97001 is seeded as 970010.
        var question = _app.Manager.GetInterviewQuestionResponseInstance.data.question[0].id;
        Assert.EndsWith($"\"interview_id\":\"{PracticeCatalogue.ShortId}\",\"question_id\":\"{question}\",\"recording_name\":\"{name}\"}}", report);
        Assert.Equal(("true", "Your answer has been uploaded."), (_app.Manager.Upload_Interview_Response_Instance.result, _app.Banner));

        // Pressed again on the same review: the answer is already stored, so only a banner
        // appears, with no pop-up and no second report.
        _app.H.Click(UploadName);
        _app.Host.Advance(0.2);
        Assert.Equal(InterviewPracticeManager.AlreadyUploadedMessage, _app.Banner);
        Assert.False(_app.Manager.UploadingPopUp.ActiveSelf);
        Assert.Equal(1, Reports);
    }

    [Fact]
    public async Task A_quick_upload_still_shows_its_bar_full_and_an_uploaded_state_before_the_pop_up_goes()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();
        // Fetched before the upload, so the wait can watch for the uploaded state, which lasts
        // only ShownSeconds.
        var done = _app.Manager.UploadingPopUp.GetComponent<UploadDone>()!;

        _app.H.Click(UploadName);
        await _app.H.AdvanceUntilAsync(() => done.IsShowingDone, TimeSpan.FromSeconds(30), "the uploaded state");
        Assert.Equal(1f, _app.Manager.UploadSliderImage.FillAmount);
        Assert.Equal(UploadDone.UploadedTitle, _app.H.TextOf("UploadCard/UploadTitle"));
        Assert.Empty(_app.H.LayoutProblems());
        // Stops 0.3 s before the uploaded state is due to end; the 0.5 s step below then goes 0.2
        // s past it. Both margins leave room for the length of a frame.
        _app.Host.AdvanceWithoutWaiting(UploadDone.ShownSeconds - 0.3);
        Assert.True(_app.Manager.UploadingPopUp.ActiveSelf, "the uploaded state went before it could be seen");
        _app.Host.AdvanceWithoutWaiting(0.5);
        Assert.False(_app.Manager.UploadingPopUp.ActiveSelf);

        // Opened again, the pop-up starts from its uploading state.
        _app.Manager.UploadingPopUp.SetActive(true);
        Assert.Equal("Uploading your answer", _app.H.TextOf("UploadCard/UploadTitle"));
        Assert.False(done.IsShowingDone);
    }

    [Fact]
    public async Task Next_and_retry_clear_the_guard_and_two_uploads_in_the_same_second_keep_both_answers()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();
        await _app.UploadAsync();
        var first = Uploader.VideoFileName;
        // Read now, because SavedAnswer points to another recording once the next question has
        // been answered.
        var firstBytes = await File.ReadAllBytesAsync(_app.SavedAnswer);

        _app.H.Click(NextName);
        await _app.AnswerBySkippingAsync();
        await _app.UploadAsync();
        // The third upload is for the same question as the second, so the retry has to clear the
        // guard just as moving on does.
        _app.H.Click(RetryName);
        await _app.AnswerBySkippingAsync();
        await _app.UploadAsync();

        Assert.Equal(3, Reports);
        Assert.Equal("true", _app.Manager.Upload_Interview_Response_Instance.result);
        // The wall clock stands still here: every name has the same stamp, and none replaces another.
        Assert.NotEqual(first, Uploader.VideoFileName);
        // The first object is read back after the later uploads, which would show if one of them
        // had overwritten it.
        Assert.Equal(firstBytes, await StoredAsync(first));
        Assert.Equal(await File.ReadAllBytesAsync(_app.SavedAnswer), await StoredAsync(Uploader.VideoFileName));
    }

    [Fact]
    public async Task A_failed_transfer_says_so_reports_nothing_and_the_answer_can_be_uploaded_again()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();
        // Kept so that the same user can be signed in again after the sign-out.
        var user = _app.User!;
        // Storage writes need the bearer token of a signed-in user.
        _app.SignOut();

        await _app.UploadAsync();

        Assert.Equal(FirebaseStorageManager.FailureMessage, _app.Banner);
        Assert.False(_app.Manager.UploadingPopUp.ActiveSelf);
        // The report follows a successful transfer only, so the server is not told of a recording
        // it does not have.
        Assert.Equal(0, Reports);
        Assert.Contains(_app.Host.LogLines, l => l.StartsWith("StorageException (401)", StringComparison.Ordinal));
        // The flag has to be released on failure too, because StartUploading does nothing while it
        // is set.
        Assert.False(Uploader.operationInProgress);

        _app.SignIn(user);
        // Uploads again without next or retry in between: a failed attempt does not count as
        // already uploaded.
        await _app.UploadAsync();
        Assert.Equal(1, Reports);
        Assert.Equal("true", _app.Manager.Upload_Interview_Response_Instance.result);
    }

    [Fact]
    public async Task Progress_shows_while_the_transfer_runs_and_a_report_after_completion_is_ignored()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();
        _app.H.Click(UploadName);
        // The flag is set within the click itself, before any time passes, so there is no gap in
        // which a second start could slip in.
        Assert.True(Uploader.operationInProgress);
        var name = Uploader.VideoFileName;
        // One transfer at a time: a second start would take over the name the first one reports.
        Uploader.StartUploading("file://" + _app.SavedAnswer, FirebaseStorageManager.RecordingsFolder);
        Assert.Equal(name, Uploader.VideoFileName);

        // Progress is fed in by hand, so the check does not depend on the speed of the transfer:
        // 453 of 1000 bytes is 0.453, shown as a percentage with one decimal in the current
        // culture.
        Uploader.DisplayUploadState(new TransferProgress(453, 1000));
        Assert.Equal(string.Format(CultureInfo.CurrentCulture, "{0:P1}", 0.453f), _app.H.TextOf(global::Zelvora.App.Scenes.Practice.UploadPopUpTemplate.StatusName));
        Assert.Equal(0.453f, _app.Manager.UploadSliderImage.FillAmount, 3);

        await _app.H.AdvanceUntilAsync(() => !Uploader.operationInProgress, TimeSpan.FromSeconds(20), "the transfer to end");
        // Remembered after the transfer has ended, to compare with the value after a late report
        // of 100 of 1000 bytes, which would pull the bar back to 0.1.
        var shown = _app.Manager.UploadProgress;
        Uploader.DisplayUploadState(new TransferProgress(100, 1000));
        Assert.Equal(shown, _app.Manager.UploadProgress);
        Assert.NotEqual(0.1f, _app.Manager.UploadSliderImage.FillAmount);
        // The report to the server starts after the transfer, so the end of the transfer is too
        // early to count it.
        await _app.H.AdvanceUntilAsync(() => !_app.Busy, TimeSpan.FromSeconds(20), "the report");
        Assert.Equal(1, Reports);
    }

    [Fact]
    public async Task An_upload_the_server_cannot_take_yet_waits_and_goes_up_with_its_report_once_storage_answers()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();
        var engine = _app.Host.Engine;
        // Taken before Unreachable replaces the engine's storage, so that the working client can
        // be put back later.
        var storage = CloudStorageRegistration.Of(engine);
        using var unreachable = Unreachable();

        await _app.UploadAsync();

        Assert.Equal(UploadQueue.LaterMessage, _app.Banner);
        Assert.Equal("Waiting to upload", _app.Manager.UploadState!.Line.Value);
        // No button is pressed here; the failures add up only because the queue keeps trying.
        await _app.H.AdvanceUntilAsync(() => UploadQueue.Of(engine).Jobs.Single().FailuresInARow >= 2, TimeSpan.FromSeconds(30), "the queue trying again by itself");
        Assert.Equal(0, _app.Count(UploadQueueRunner.ReportLabel));

        // Only the engine's service is put back, while the uploader keeps the unreachable client.
        // The upload can therefore succeed only through the queue.
        engine.Services.Set(storage);
        await _app.H.AdvanceUntilAsync(() => _app.Manager.UploadState.Line.Value == "Uploaded", TimeSpan.FromSeconds(60), "the queued upload done");
        Assert.Equal(await File.ReadAllBytesAsync(_app.SavedAnswer), await StoredAsync(Uploader.VideoFileName));
        // No report from the scene and one from the queue runner, so the answer was reported once.
        Assert.Equal((0, 1), (Reports, _app.Count(UploadQueueRunner.ReportLabel)));

        // Done in the background is done: the button says so instead of storing the answer again.
        _app.H.Click(UploadName);
        _app.Host.Advance(0.2);
        Assert.Equal(InterviewPracticeManager.AlreadyUploadedMessage, _app.Banner);
    }

    [Fact]
    public async Task A_press_while_the_background_carries_the_answer_waits_for_it_and_the_report_is_made_once()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();
        var engine = _app.Host.Engine;
        var storage = CloudStorageRegistration.Of(engine);
        // The unreachable client is disposed at the end of this statement, so both places that
        // hold it must get the working one back before the next attempt.
        using (Unreachable()) await _app.UploadAsync();
        var job = UploadQueue.Of(engine).Jobs.Single();
        engine.Services.Set(storage);
        Uploader.storage = storage;

        // The press must come while the runner owns the job; pressed earlier, the scene could take
        // the job itself and the test would check another case.
        await _app.H.AdvanceUntilAsync(() => job.Running, TimeSpan.FromSeconds(30), "the background taking the answer up");
        Assert.Same(UploadQueueRunner.Instance, job.Owner);
        _app.H.Click(UploadName);
        // Waits for the job to be done, released by its owner and gone from the screen, so the
        // counts below cannot change any more.
        await _app.H.AdvanceUntilAsync(() => job.IsDone && job.Owner is null && !_app.Manager.UploadingPopUp.ActiveSelf, TimeSpan.FromSeconds(60), "the upload done and let go");

        Assert.Equal((0, 1), (Reports, _app.Count(UploadQueueRunner.ReportLabel)));
        Assert.Equal(InterviewPracticeManager.AlreadyUploadedMessage, _app.Banner);
        Assert.Equal(await File.ReadAllBytesAsync(_app.SavedAnswer), await StoredAsync(Uploader.VideoFileName));
    }

    // Storage at a closed port, for the scene and the background alike, giving up after two quick tries.
    private CloudStorageClient Unreachable()
    {
        // The caller disposes this client and puts the earlier storage back where the test needs
        // it.
        var unreachable = new CloudStorageClient(new CloudStorageOptions
        {
            Host = new Uri(ClosedPort.Address),
            AccessToken = () => _app.User!.data.token,
            SimpleUploadMaxBytes = 0,
            MaxAttempts = 2,
            RetryDelay = TimeSpan.FromMilliseconds(10),
        });
        // The queue takes its client from the engine's services and the scene from the uploader's
        // field, so both are replaced.
        _app.Host.Engine.Services.Set<ICloudStorage>(unreachable);
        Uploader.storage = unreachable;
        return unreachable;
    }

    [Fact]
    public async Task A_connection_dropped_mid_transfer_is_resumed_and_the_stored_answer_is_whole()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();
        long size = new FileInfo(_app.SavedAnswer).Length;
        await using var relay = new CuttingProxy(new Uri(SharedServer.Server.Address));
        // Half the file's size puts the cut inside the transfer, after some bytes have gone up and
        // before the last ones have.
        relay.CutWhenUpBytesReach(size / 2);
        // Resumable sessions for all but the smallest files, in chunks smaller than the answer.
        using var client = new CloudStorageClient(new CloudStorageOptions
        {
            Host = relay.Address,
            AccessToken = () => _app.User!.data.token,
            SimpleUploadMaxBytes = 16 * 1024,
            ChunkBytes = 256 * 1024,
            RetryDelay = TimeSpan.FromMilliseconds(20),
        });
        // Only the uploader goes through the relay; the check at the end downloads straight from
        // the server.
        Uploader.storage = client;

        await _app.UploadAsync();

        // Exactly one cut shows that the connection really was dropped, and the scene's own report
        // shows that its upload recovered without the queue.
        Assert.Equal(1, relay.Cuts);
        Assert.Equal(1, Reports);
        Assert.Equal("true", _app.Manager.Upload_Interview_Response_Instance.result);
        Assert.Equal(await File.ReadAllBytesAsync(_app.SavedAnswer), await StoredAsync(Uploader.VideoFileName));
    }

    [Theory]
    [InlineData("practice-bucket", "gs://practice-bucket/")]
    [InlineData("", null)]
    public void The_client_s_bucket_becomes_the_bucket_address_and_without_one_the_configured_address_stays(string bucket, string? expected)
    {
        // The address is static and outlives this app, so it is saved here and restored in the
        // finally block even when an assertion fails.
        var configured = ZLV_Backend.StorageBucket;
        try
        {
            // The client must be registered before the scene opens, because the uploader takes the
            // bucket from it while starting up.
            _app.Host.Engine.Services.Set<ICloudStorage>(new CloudStorageClient(new CloudStorageOptions { Host = new Uri(SharedServer.Server.Address), DefaultBucket = bucket }));
            _app.Open();
            Assert.True(Uploader.isFirebaseInitialized);
            Assert.Equal(DependencyStatus.Available, Uploader.dependencyStatus);
            // A null expectation stands for the address that was configured before the scene
            // opened.
            Assert.Equal(expected ?? configured, ZLV_Backend.StorageBucket);
        }
        finally
        {
            ZLV_Backend.StorageBucket = configured;
        }
    }

    [Theory]
    [InlineData("gs://zelvora/interview_recordings/a.mp4", "zelvora", "interview_recordings/a.mp4", null)]
    [InlineData("gs://other/a.mp4", "other", "a.mp4", null)]
    [InlineData("http://127.0.0.1:9/v0/b/other/o/cv_video%2Fa.mp4", "other", "cv_video/a.mp4", "http://127.0.0.1:9/")]
    [InlineData("/interview_recordings/a.mp4", "zelvora", "interview_recordings/a.mp4", null)]
    public void An_address_names_its_own_bucket_and_a_bare_path_is_in_the_default_bucket(string location, string bucket, string name, string? host)
    {
        _app.Open();
        Uploader.storageLocation = location;
        // A gs address gives bucket and name directly. In the HTTP form the bucket follows /b/ and
        // the name follows /o/ with its escapes decoded, so cv_video%2Fa.mp4 becomes
        // cv_video/a.mp4, and the server's root is kept as the host. A bare path loses its leading
        // slash.
        Assert.Equal(new StorageReference(bucket, name, host == null ? null : new Uri(host)), Uploader.GetStorageReference());
    }

    [Fact]
    public async Task An_empty_folder_aims_at_the_top_of_the_bucket_where_our_server_stores_nothing()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        await _app.AnswerBySkippingAsync();

        // Calls the uploader directly, because the review screen's button does not let the test
        // choose the folder.
        Uploader.StartUploading("file://" + _app.SavedAnswer, "");
        await _app.H.AdvanceUntilAsync(() => !Uploader.operationInProgress, TimeSpan.FromSeconds(20), "the transfer");

        // The bucket address already ends in a slash, so with no folder the file name follows it
        // directly.
        Assert.Equal(ZLV_Backend.StorageBucket + Uploader.VideoFileName, Uploader.storageLocation);
        // The server answers 400 here, not the 401 of a missing sign-in, so it is the place that
        // is refused and not the user.
        Assert.Contains(_app.Host.LogLines, l => l.StartsWith("StorageException (400)", StringComparison.Ordinal));
        Assert.Equal(FirebaseStorageManager.FailureMessage, _app.Banner);
        Assert.Equal(0, Reports);
    }
}
