/*
 * Checks InspectorTrigger against a temporary folder: a request file dropped there is answered
 * with a tree file, and a failed write leaves the request in place. Each test writes the request
 * by hand, polls for long enough that the trigger must look, then reads the folder to see what
 * happened. The folder belongs to one test and is deleted by Dispose.
 */
using Zelvora.Desktop.Hosting;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.EndToEnd.Host;

public sealed class InspectorTriggerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zelvora-inspect-").FullName;

    [Fact]
    public void Answers_a_request_with_the_tree_and_takes_the_request_away()
    {
        int dumps = 0;
        // The counter goes up inside the callback, so the number in the tree file tells which call
        // produced it. Reading 1 after several polls shows that one request costs one dump.
        var trigger = new InspectorTrigger(_dir, () => $"{{\"dump\":{++dumps}}}", new Log());
        PollForAWhile(trigger);
        Assert.Equal(0, dumps);
        Assert.False(File.Exists(Tree));

        File.WriteAllText(Request, "");
        PollForAWhile(trigger);
        Assert.Equal("{\"dump\":1}", File.ReadAllText(Tree));
        Assert.False(File.Exists(Request));

        // A second request gets a fresh dump over the old one.
        File.WriteAllText(Request, "");
        PollForAWhile(trigger);
        Assert.Equal("{\"dump\":2}", File.ReadAllText(Tree));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_dump_that_cannot_be_written_is_logged_and_the_request_kept_for_another_try()
    {
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        Directory.CreateDirectory(Tree); // a folder where the file should go
        var trigger = new InspectorTrigger(_dir, () => "{}", log);
        File.WriteAllText(Request, "");
        PollForAWhile(trigger);
        Assert.True(File.Exists(Request));
        Assert.True(lines.Contains("Inspector dump"));
    }

    private string Request => Path.Combine(_dir, InspectorTrigger.RequestFile);
    private string Tree => Path.Combine(_dir, InspectorTrigger.TreeFile);

    /// <summary>
    /// Four polls 30 ms apart span at least 90 ms, so at least one falls after the 50 ms interval,
    /// even if the trigger has only just looked.
    /// </summary>
    private static void PollForAWhile(InspectorTrigger trigger)
    {
        // The trigger looks every 50 ms of wall time, as it does between frames.
        for (int i = 0; i < 4; i++)
        {
            trigger.Poll();
            Thread.Sleep(30);
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
