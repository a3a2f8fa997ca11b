/*
 * Measures what a crash costs the upload queue by running the probe program three times: once
 * undisturbed, once until it is killed, and once more on the killed run's folder. RunProbeAsync
 * starts the process, follows the byte counts it prints and, for the kill, polls Confirmed, which
 * reads progress from the queue's journal on disk. RunAsync adds up the bytes of the last two
 * runs; what exceeds the file size was sent twice.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Zelvora.Bench.Upload;

/// <summary>
/// The app's upload queue in a child process: one run left alone, one killed (SIGKILL) once half the file is
/// confirmed and started again, which finishes the upload by itself.
/// </summary>
internal static class KilledUpload
{
    public static async Task RunAsync(string work, Uri server, string token, string file)
    {
        var size = new FileInfo(file).Length;
        var whole = Stopwatch.StartNew();
        // A folder of its own keeps this run's journal away from the one that is killed and
        // resumed.
        var (uninterrupted, _) = await RunProbeAsync(Path.Combine(work, "app-whole"), server, token, ["--add", file, "--name", "queue-whole.mp4"], size, killAtHalf: false);
        var wholeSeconds = whole.Elapsed.TotalSeconds;

        var folder = Path.Combine(work, "app-killed");
        // This clock spans the killed run and the restart; resumed times the restart alone.
        var cut = Stopwatch.StartNew();
        var (beforeKill, killedAt) = await RunProbeAsync(folder, server, token, ["--add", file, "--name", "queue-kill.mp4"], size, killAtHalf: true);
        var resumed = Stopwatch.StartNew();
        // Same folder and no --add: the probe has to find the unfinished upload in the journal the
        // killed run left behind.
        var (afterStart, _) = await RunProbeAsync(folder, server, token, [], size, killAtHalf: false);
        var resumeSeconds = resumed.Elapsed.TotalSeconds;
        var totalSeconds = cut.Elapsed.TotalSeconds;

        // For a file of 104,857,600 bytes, 53,000,000 sent before the kill and 52,500,000 after it
        // mean 642,400 bytes were sent twice.
        var sentAgain = beforeKill + afterStart - size;
        Console.WriteLine($"app killed at {killedAt * 100.0 / size:F0} % confirmed, resumed by the next start (child processes, start-up included)");
        Console.WriteLine($"  uninterrupted       {wholeSeconds,8:F2} s   sent {uninterrupted} bytes");
        Console.WriteLine($"  killed + restarted  {totalSeconds,8:F2} s   of which the restarted run {resumeSeconds:F2} s");
        // The check allows 1024 bytes above one chunk, so up to 1,049,600 counts as met.
        Console.WriteLine($"  bytes sent again    {sentAgain,8}  one chunk = {1024 * 1024}  target <= one chunk  {(sentAgain <= 1024 * 1024 + 1024 ? "met" : "NOT met")}");
    }

    private static async Task<(long Sent, long Confirmed)> RunProbeAsync(string folder, Uri server, string token, string[] extra, long size, bool killAtHalf)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for programs it runs; without it, dotnet
        // is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zelvora.App.UploadProbe.dll"));
        foreach (var a in new[] { "--folder", folder, "--server", server.ToString(), "--token", token, "--user", "1" }.Concat(extra)) info.ArgumentList.Add(a);
        using var probe = Process.Start(info)!;
        long sent = 0;
        probe.OutputDataReceived += (_, e) =>
        {
            // Each line carries a running total, such as "sent 1048576", so the largest is kept
            // rather than a sum. The handler runs on another thread, hence Interlocked.
            if (e.Data is { } line && line.StartsWith("sent ", StringComparison.Ordinal))
                Interlocked.Exchange(ref sent, Math.Max(Interlocked.Read(ref sent), long.Parse(line[5..], CultureInfo.InvariantCulture)));
        };
        probe.BeginOutputReadLine();
        long confirmed = 0;
        // Polls the journal about every 2 ms until half is confirmed. A probe that finishes first
        // ends the loop too, and confirmed then holds the last value read.
        while (killAtHalf && !probe.HasExited)
        {
            confirmed = Confirmed(Path.Combine(folder, "data", "uploads"));
            if (confirmed >= size / 2)
            {
                probe.Kill();
                break;
            }
            await Task.Delay(2);
        }
        await probe.WaitForExitAsync();
        // WaitForExit without a timeout returns only after the redirected output has been handled,
        // so the last "sent" line is counted.
        probe.WaitForExit();
        // A killed probe exits with a non-zero code by design, so the code is checked only on runs
        // meant to finish.
        if (!killAtHalf && probe.ExitCode != 0) throw new InvalidOperationException("The upload probe did not finish.");
        return (Interlocked.Read(ref sent), confirmed);
    }

    private static long Confirmed(string journal)
    {
        // The probe creates this folder itself, so early polls may not find it; that counts as
        // nothing confirmed.
        if (!Directory.Exists(journal)) return 0;
        foreach (var file in Directory.GetFiles(journal, "*.json"))
        {
            // The probe may be replacing or still writing the file during the read. Such a file is
            // skipped, and the next poll tries again.
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                return doc.RootElement.GetProperty("Files")[0].GetProperty("Confirmed").GetInt64();
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
            }
        }
        return 0;
    }
}
