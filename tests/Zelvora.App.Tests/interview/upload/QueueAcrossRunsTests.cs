/*
 * Shows that an upload survives the death of its process and the absence of its server. Each test
 * writes an answer file, starts a probe that queues it, interrupts the work at a chosen point and
 * then lets a probe finish. The second probe gets no --add, so what it does must come from the
 * journal the first one left in the shared app folder. At the end the stored bytes are compared
 * with the file, and the report is counted both in the probe's output and in the server's
 * database.
 */
namespace Zelvora.App.Tests.Interview.Upload;

/// <summary>The upload queue in a real child process: killed with SIGKILL part way, started again, and left without a server.</summary>
public sealed class QueueAcrossRunsTests : IAsyncLifetime
{
    /// <summary>
    /// 1 MiB, the unit in which the tests size their files and bound what may be sent again.
    /// </summary>
    private const int Chunk = 1024 * 1024;
    private ProbeWorld _world = null!;

    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own server, folders and user.
    /// </summary>
    public async Task InitializeAsync() => _world = await ProbeWorld.StartAsync();

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private string Answer(int bytes)
    {
        var content = new byte[bytes];
        // The fixed seed gives the same bytes in each run, and varied content makes a misplaced or
        // missing piece show in the comparison.
        new Random(5).NextBytes(content);
        var path = Path.Combine(_world.AppFolder, "answer.mp4");
        Directory.CreateDirectory(_world.AppFolder);
        File.WriteAllBytes(path, content);
        return path;
    }

    [Fact]
    public async Task A_kill_half_way_then_a_start_finishes_by_itself_byte_identical_resending_at_most_one_chunk_and_reports_once()
    {
        // The extra 333 bytes make the last chunk a short one.
        var path = Answer(16 * Chunk + 333);
        const string name = "killed-half-way.mp4";
        long sentBefore;
        using (var first = _world.StartProbe("--add", path, "--name", name, "--report", _world.Report(name), "--pace-ms", "60"))
        {
            // --pace-ms slows the sending, which leaves time to see the journal at 8 of 16 chunks
            // and kill the probe before the end.
            await first.WaitForAsync(() => _world.JournalConfirmed() >= 8 * Chunk, "half the answer confirmed in the journal");
            first.Kill();
            // Read after Kill, which has waited for the last printed lines. The sum with the
            // second run's count, minus the file's length, is what was sent twice.
            sentBefore = first.Sent;
            Assert.Equal(0, first.Count("report"));
        }
        // At least the confirmed half was sent, and less than the whole file, so the kill did land
        // part way.
        Assert.InRange(sentBefore, 8 * Chunk, 16 * Chunk);

        using var second = _world.StartProbe();
        Assert.Equal(0, await second.ExitAsync());

        Assert.Contains("done", second.Lines);
        Assert.Equal(await File.ReadAllBytesAsync(path), await _world.StoredAsync(name));
        // The session's start carries a few hundred bytes of metadata besides the file.
        Assert.InRange(sentBefore + second.Sent - new FileInfo(path).Length, 0, Chunk + 1024);
        Assert.Equal(1, second.Count("report"));
        Assert.Equal(1, await _world.RecordingsAsync(name));
    }

    [Fact]
    public async Task A_kill_between_the_transfer_and_the_report_leaves_the_report_to_the_next_start_which_makes_it_once()
    {
        var path = Answer(3 * Chunk);
        const string name = "killed-before-report.mp4";
        using (var first = _world.StartProbe("--add", path, "--name", name, "--report", _world.Report(name), "--freeze-after-transfer"))
        {
            // The probe prints "stored" and then holds still, so the kill falls between the
            // transfer and the report.
            await first.WaitForAsync(() => first.Count("stored") == 1, "the transfer done and the report not yet sent");
            first.Kill();
            Assert.Equal(0, first.Count("report"));
        }
        Assert.Equal(0, await _world.RecordingsAsync(name));

        using var second = _world.StartProbe();
        Assert.Equal(0, await second.ExitAsync());

        // The transfer was already recorded as complete, so the second run makes the report
        // without sending file bytes again.
        Assert.Equal(0, second.Sent);
        Assert.Equal(1, second.Count("report"));
        Assert.Equal(1, await _world.RecordingsAsync(name));
        Assert.Equal(await File.ReadAllBytesAsync(path), await _world.StoredAsync(name));
    }

    [Fact]
    public async Task With_the_server_down_the_queue_waits_longer_each_try_and_finishes_once_it_is_up()
    {
        var path = Answer(2 * Chunk + 10);
        const string name = "server-was-down.mp4";
        await _world.StopServerAsync();
        using var probe = _world.StartProbe("--add", path, "--name", name, "--report", _world.Report(name));
        // Waiting for this line proves that the probe met the missing server more than once before
        // it comes back.
        await probe.WaitForAsync(() => probe.Lines.Contains("waiting 2"), "two failed tries");

        await _world.StartServerAsync();
        // The same process finishes the job, with the address and token it was given while the
        // server was down.
        Assert.Equal(0, await probe.ExitAsync());

        Assert.Equal(await File.ReadAllBytesAsync(path), await _world.StoredAsync(name));
        Assert.Equal(1, probe.Count("report"));
        Assert.Equal(1, await _world.RecordingsAsync(name));
    }
}
