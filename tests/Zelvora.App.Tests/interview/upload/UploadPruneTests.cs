/*
 * Checks what a new app start does with upload records on disk, by running several hosts one after
 * another over the same data. Files are written under the current host's folder, queued and pushed
 * to a chosen stage, and then NextRun starts another host and reads its queue. The assertions
 * compare three views: the record files, the index of uploaded files, and the status the queue
 * gives for a path. Run and Queue follow the newest host, so calls after NextRun speak to the new
 * start.
 */
using System.Text.Json;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.App.Tests.Fixtures;

namespace Zelvora.App.Tests.Interview.Upload;

/// <summary>Finished upload records give way to a small index of uploaded files at the next start; nothing unfinished does.</summary>
public sealed class UploadPruneTests : IDisposable
{
    /// <summary>
    /// Oldest first. The last entry is the current run, and the first is the one each later host is
    /// built from.
    /// </summary>
    private readonly List<AppHost> _runs = [new AppHost()];

    public void Dispose()
    {
        // Later hosts are built from the first, so they go before it. The static call matters,
        // because List has its own Reverse, which returns nothing and would not chain.
        foreach (var run in Enumerable.Reverse(_runs)) run.Dispose();
    }

    private AppHost Run => _runs[^1];
    private UploadQueue Queue => UploadQueue.Of(Run.Engine);
    private string Uploads => Path.Combine(Run.Engine.Folders.Data, "uploads");

    // A later start, which reads the queue at its first scene.
    private void NextRun()
    {
        _runs.Add(new AppHost(_runs[0]));
        // Reading the property is the point: it makes the new engine's queue before a test looks
        // at the files.
        _ = Queue;
    }

    private string Answer(string name, int bytes = 1000)
    {
        var path = Path.Combine(Run.Folder, "answers", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[bytes]);
        return path;
    }

    // An upload of one file taken as far as `stage`: "done", "report" (stored, report not taken), "transfer", "failed".
    private UploadJob Upload(string path, string stage)
    {
        var job = Queue.Add(UploadKind.PracticeAnswer, [new UploadFile { LocalPath = path, Location = "gs://bucket/interview_recordings/" + Path.GetFileName(path), ObjectName = Path.GetFileName(path) }],
            new FollowUpStep { Endpoint = "cv/interview_recording_upload", Json = "{}" });
        // "done" passes through both calls, "report" stops after this one, and "transfer" matches
        // no branch, so the job stays as it was added.
        if (stage is "done" or "report") Queue.Stored(job, 0);
        if (stage == "done") Queue.Reported(job, true, "");
        if (stage == "failed") Queue.Fail(job, "Your storage space is full.");
        return job;
    }

    /// <summary>
    /// Searches the top folder alone, so the index in "uploaded" is not counted as a record.
    /// </summary>
    private string[] Records() => Directory.GetFiles(Uploads, "*.json").Select(Path.GetFileNameWithoutExtension).Order().ToArray()!;

    private string[] Indexed()
    {
        using var index = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Uploads, "uploaded", "files.json")));
        return index.RootElement.GetProperty("Files").EnumerateArray().Select(f => Path.GetFileName(f.GetProperty("LocalPath").GetString()!)).Order().ToArray();
    }

    [Fact]
    public void Only_finished_records_are_pruned_the_library_still_says_Uploaded_and_gone_or_retaken_files_leave_the_index()
    {
        var old = Answer("recorded-by-an-older-version.mp4");
        // Separates the file's write time from the queue access below, so that this answer is
        // clearly the older of the two.
        Thread.Sleep(20);
        _ = Queue;
        var done = Answer("done.mp4");
        var gone = Answer("done-then-deleted.mp4");
        var retaken = Answer("done-then-recorded-again.mp4");
        var open = new Dictionary<string, (string Path, string Id)>();
        foreach (var stage in new[] { "report", "transfer", "failed" })
        {
            var path = Answer(stage + ".mp4");
            open[stage] = (path, Upload(path, stage).Id);
        }
        var finished = new[] { done, gone, retaken }.Select(p => Upload(p, "done").Id).ToArray();
        Assert.Equal(UploadPhase.Unknown, Queue.StatusOf(old).Phase);
        Assert.Equal("", Queue.StatusOf(old).Text);
        Assert.Equal(UploadPhase.Uploaded, Queue.StatusOf(done).Phase);
        File.Delete(gone);
        // Gives the second take a later write time than its upload; its size changes too, from
        // 1000 to 2000 bytes.
        Thread.Sleep(20);
        File.WriteAllBytes(retaken, new byte[2000]);

        NextRun();
        Assert.Equal(open.Values.Select(o => o.Id).Order(), Records());
        Assert.DoesNotContain(Records(), finished.Contains);
        Assert.Equal(["done.mp4"], Indexed());
        // The finished answer has no record left, yet still reads Uploaded, as the index holds it.
        // The retaken one is None, while the one older than the queue is Unknown.
        Assert.Equal(
            [UploadPhase.Uploaded, UploadPhase.None, UploadPhase.Unknown, UploadPhase.Waiting, UploadPhase.Waiting, UploadPhase.Failed],
            new[] { done, retaken, old, open["report"].Path, open["transfer"].Path, open["failed"].Path }.Select(p => Queue.StatusOf(p).Phase));
        Assert.Equal("Not uploaded", Queue.StatusOf(retaken).Text);
        // The surviving record remembers that its file is stored, so only the report is still
        // owed.
        Assert.True(Queue.Jobs.Single(j => j.Id == open["report"].Id).Files[0].Stored);

        File.Delete(done);
        NextRun();
        Assert.Empty(Indexed());
        Assert.Equal(3, Records().Length);
        Assert.Equal(UploadPhase.Unknown, Queue.StatusOf(old).Phase);
    }
}
