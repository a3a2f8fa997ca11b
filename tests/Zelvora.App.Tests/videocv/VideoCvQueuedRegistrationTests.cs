/*
 * Checks that the upload queue finishes what the scene could not, and that the video CV is
 * registered just once. Each test records a video, breaks one connection with a closed port,
 * presses upload and then restores the connection for the queue. In the first test the files are
 * stored but the registration fails; in the second the storage itself cannot be reached. Log lines
 * are the evidence: the queue's report label is counted in both tests, and the scene's own request
 * label in the second.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.App.Core;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.App.Tests.Accounts;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Platform.Cloud;
using Zelvora.Server.Data;
using static Zelvora.App.Scenes.VideoCv.CvReviewScreen;

namespace Zelvora.App.Tests.VideoCV;

/// <summary>A registration that got no reply is made later by the upload queue, once, with both stored names.</summary>
public sealed class VideoCvQueuedRegistrationTests : IDisposable
{
    private readonly VideoCvApp _app = new(withScreen: true);

    public void Dispose() => _app.Dispose();

    [Fact]
    public async Task A_registration_the_server_never_answered_is_made_by_the_queue_once_and_the_details_are_fetched_again()
    {
        await _app.RecordAsync();
        var engine = _app.Host.Engine;
        var failed = ExchangeSpec.Failed;
        UploadJob job;
        // Only the registration address is redirected, keeping its path, so both files still reach
        // storage and just the last step fails. The queue needs the real address back, so its
        // success is awaited after this block.
        using (new RedirectedEndpoint(() => ZLV_Backend.VIDEO_CV_FIREBASE, v => ZLV_Backend.VIDEO_CV_FIREBASE = v,
            ClosedPort.Address + new Uri(ZLV_Backend.VIDEO_CV_FIREBASE).AbsolutePath.TrimStart('/')))
        {
            // Seeded with a known reply, so the check after the queue's registration can tell that
            // the cached details were changed.
            ZLV_Backend.USER_DATA = "{\"result\":\"true\",\"data\":{}}";
            _app.H.Click(UploadName);
            await _app.H.AdvanceUntilAsync(() => _app.Banner == failed, TimeSpan.FromSeconds(60), "the registration to fail");
            job = UploadQueue.Of(engine).Jobs.Single();
            // Stored files with an open follow-up are the exact state the queue must resume from:
            // it has to register without sending the files again.
            Assert.True(job.Files.All(f => f.Stored));
            Assert.False(job.FollowUp!.Done);
        }

        await _app.H.AdvanceUntilAsync(() => job.IsDone, TimeSpan.FromSeconds(30), "the queue's registration");
        Assert.Equal(1, _app.Host.LogLines.Count(l => l.StartsWith(UploadQueueRunner.ReportLabel, StringComparison.Ordinal)));
        Assert.Equal("", ZLV_Backend.USER_DATA);
        var details = (await ServerRecords.DetailsAsync(_app.User)).data.cv_details;
        Assert.NotEqual("", details.cv_sharable_url);
        using (var scope = SharedServer.Server.Server.Services.CreateScope())
        {
            var profile = await scope.ServiceProvider.GetRequiredService<ZelvoraDb>().CvProfiles.SingleAsync(p => p.UserId == int.Parse(_app.User.data.id));
            Assert.Equal((job.Files[0].ObjectName, job.Files[1].ObjectName), (profile.VideoObject, profile.CoverObject));
        }
        // Gives the queue time to repeat itself; a second registration would raise the count to 2.
        _app.Host.Advance(3);
        Assert.Equal(1, _app.Host.LogLines.Count(l => l.StartsWith(UploadQueueRunner.ReportLabel, StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_press_while_the_queue_carries_the_video_cv_waits_for_it_and_registers_nothing_again()
    {
        await _app.RecordAsync();
        var engine = _app.Host.Engine;
        // Kept so that the working client can be put back once the upload has failed.
        var storage = CloudStorageRegistration.Of(engine);
        var uploader = _app.Upload.FirebaseStorageManagerInstance;
        // Two attempts 10 ms apart make the transfer give up quickly instead of using up the 30 s
        // wait.
        using (var unreachable = new CloudStorageClient(new CloudStorageOptions
        {
            Host = new Uri(ClosedPort.Address),
            AccessToken = () => _app.User.data.token,
            SimpleUploadMaxBytes = 0,
            MaxAttempts = 2,
            RetryDelay = TimeSpan.FromMilliseconds(10),
        }))
        {
            // The engine's service and the uploader's own field each hold a client, so both are
            // replaced here and both restored afterwards. Changing one alone would leave the other
            // on a different connection.
            engine.Services.Set<ICloudStorage>(unreachable);
            uploader.storage = unreachable;
            _app.H.Click(UploadName);
            await _app.H.AdvanceUntilAsync(() => _app.Banner == UploadQueue.LaterMessage && !_app.Manager.UploadingPopUp.ActiveSelf, TimeSpan.FromSeconds(30), "the upload left waiting");
        }
        engine.Services.Set(storage);
        uploader.storage = storage;
        var job = UploadQueue.Of(engine).Jobs.Single();

        // The second press must come while the job is running, or it would not exercise the wait
        // for the queue.
        await _app.H.AdvanceUntilAsync(() => job.Running, TimeSpan.FromSeconds(30), "the queue taking the video CV up");
        _app.H.Click(UploadName);
        await _app.H.AdvanceUntilAsync(() => _app.Banner == Zelvora.App.VideoCV.FirebaseVideoCVUpload.RegisteredMessage, TimeSpan.FromSeconds(60), "the press told the video CV is in");

        Assert.True(job.IsDone);
        Assert.Single(UploadQueue.Of(engine).Jobs);
        Assert.Equal(1, _app.Host.LogLines.Count(l => l.StartsWith(UploadQueueRunner.ReportLabel, StringComparison.Ordinal)));
        // No request from the scene and one report from the queue together show that the second
        // press only waited for the queue's result.
        Assert.Equal(0, _app.Host.LogLines.Count(l => l.StartsWith(Zelvora.App.VideoCV.FirebaseVideoCVUpload.RegistrationSpec.RequestLabel!, StringComparison.Ordinal)));
        await _app.H.AdvanceUntilAsync(() => engine.Scenes.ActiveSceneName == ZLV_Backend.MAIN_MENU_SCENE_NEW, TimeSpan.FromSeconds(10), "the dashboard");
    }
}
