using Zelvora.App.Core;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.App.Probe;
using Zelvora.Engine.Storage;
using Zelvora.Platform.Cloud;
using Zelvora.Platform.Net;
using Zelvora.Testing;

// The app's upload queue and its background runner, headless, as the app runs them after a start.
// Usage: Zelvora.App.UploadProbe --folder DIR --server URL --token TOKEN --user ID
//          [--add FILE --name OBJECT [--report JSON]] [--pace-ms N] [--freeze-after-transfer]
// Prints "sent N" as request bodies go out, "waiting N" after each failed try, "stored" when the files are in,
// "report" for each report request, and "done" once nothing is left (exit 0) or "failed REASON" (exit 1).
var options = ProbeOptions.Parse(args);
BuildSettings.ResolveWith(() => BuildSettings.ForServer(options.Server));
var harness = new SceneHarness();
var engine = harness.Engine;
engine.Folders = AppFolders.UnderRoot(options.Folder);
using var http = new HttpService(engine.MainThread);
engine.Services.Set<IHttpService>(new CountedReports(http));
var link = new PacedLink(new SocketsHttpHandler(), TimeSpan.FromMilliseconds(options.PaceMs));
engine.Services.Set<ICloudStorage>(new CloudStorageClient(new CloudStorageOptions
{
    Host = new Uri(options.Server),
    AccessToken = () => options.Token,
    ChunkBytes = ProbeOptions.ChunkBytes,
    SimpleUploadMaxBytes = 0,
    MaxAttempts = 2,
    RetryDelay = TimeSpan.FromMilliseconds(50),
}, new HttpClient(link) { Timeout = Timeout.InfiniteTimeSpan }));
ZLV_Backend.userID = options.User;
SavedSignIn.KeepForThisRun(engine, options.Token);

var queue = UploadQueue.Of(engine);
if (options.Add is { } file)
{
    queue.Add(UploadKind.PracticeAnswer,
        [new UploadFile { LocalPath = file, Location = "gs://zelvora/interview_recordings/" + options.Name, ObjectName = options.Name }],
        options.Report is null ? null : new FollowUpStep { Endpoint = "cv/interview_recording_upload", Json = options.Report });
}
var failures = 0;
queue.Changed += () =>
{
    foreach (var job in queue.Jobs)
    {
        if (job.FailuresInARow > failures) Console.WriteLine("waiting " + (failures = job.FailuresInARow));
        if (options.FreezeAfterTransfer && job.Files.All(f => f.Stored) && job.FollowUp is { Done: false })
        {
            // Stands still between the transfer and the report, for the parent's SIGKILL.
            Console.WriteLine("stored");
            Thread.Sleep(Timeout.Infinite);
        }
    }
};
harness.Start(UploadQueueRunner.EnsureIn);

while (true)
{
    if (queue.Jobs.FirstOrDefault(j => j.Failure.Length > 0) is { } failed)
    {
        Console.WriteLine("failed " + failed.Failure);
        return 1;
    }
    if (queue.Pending == 0) break;
    harness.Frame();
    Thread.Sleep(5);
}
Console.WriteLine("done");
return 0;
