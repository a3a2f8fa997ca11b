using System.Collections.Concurrent;
using System.Diagnostics;
using Zelvora.EndToEnd.Harness;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.DeepLinks;

namespace Zelvora.EndToEnd.Host;

/// <summary>A later launch of the real executable hands its link to the run that holds the user's data folder, and exits.</summary>
public sealed class LinkHandOverTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("zelvora-handover-").FullName;

    [Fact]
    public void A_second_process_hands_its_link_to_the_first_and_exits_without_a_window()
    {
        var received = new BlockingCollection<string?>();
        // This test process plays the running app: it holds the data folder the launched app will use.
        var (outcome, running) = SingleInstance.Claim(Path.Combine(_home, "data", "zelvora"), null, received.Add, new Log());
        using var _ = running;
        Assert.Equal(SingleInstance.Outcome.First, outcome);

        foreach (var (args, link) in new[] { (new[] { "zelvora://app/425/3" }, (string?)"zelvora://app/425/3"), ([], null) })
        {
            var (code, output) = Launch(args);
            Assert.True(code == 0, output);
            Assert.Contains("Zelvora is already running", output, StringComparison.Ordinal);
            Assert.True(received.TryTake(out var got, TimeSpan.FromSeconds(5)), output);
            Assert.Equal(link, got);
        }
    }

    private (int Code, string Output) Launch(string[] args)
    {
        var start = new ProcessStartInfo(RepoPaths.Executable) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(_home, "cache");
        // No display: a launch that tried to open its window instead of handing over would fail.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("ZELVORA_SERVER");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The second launch did not exit.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose() => Directory.Delete(_home, recursive: true);
}
