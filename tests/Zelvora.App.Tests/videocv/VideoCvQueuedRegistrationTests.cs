using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.App.Core;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.App.Tests.Accounts;
using Zelvora.App.Tests.Fixtures;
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
        using (new RedirectedEndpoint(() => ZLV_Backend.VIDEO_CV_FIREBASE, v => ZLV_Backend.VIDEO_CV_FIREBASE = v,
            ClosedPort.Address + new Uri(ZLV_Backend.VIDEO_CV_FIREBASE).AbsolutePath.TrimStart('/')))
        {
            ZLV_Backend.USER_DATA = "{\"result\":\"true\",\"data\":{}}";
            _app.H.Click(UploadName);
            await _app.H.AdvanceUntilAsync(() => _app.Banner == failed, TimeSpan.FromSeconds(60), "the registration to fail");
            job = UploadQueue.Of(engine).Jobs.Single();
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
        _app.Host.Advance(3);
        Assert.Equal(1, _app.Host.LogLines.Count(l => l.StartsWith(UploadQueueRunner.ReportLabel, StringComparison.Ordinal)));
    }
}
