/*
 * Runs a separate probe process twice over one queue folder: first it fails with an unreachable
 * address, then it starts normally against an embedded server. The theory covers a failure on the
 * main thread, on a worker thread and in a task. Between the runs the queue must hold a file;
 * after the second run the report must show on the server's admin pages and no envelope may be
 * left.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Zelvora.Server;
using Zelvora.Testing.Operators;

namespace Zelvora.Platform.Tests.Crash;

/// <summary>A real process crashes while the intake cannot be reached; its next start sends the report, stack and version included.</summary>
public sealed partial class CrashQueueTests
{
    // Nothing listens on port 9 of loopback (discard is never served here): the report must wait in the queue.
    private const string UnreachableDsn = "http://zelvora@127.0.0.1:9/crash/1";

    [Theory]
    [InlineData("main", "System.InvalidOperationException", "The probe's frame loop failed.", "FailInFrame")]
    [InlineData("thread", "System.ArgumentException", "The probe's worker thread failed.", "Program")]
    [InlineData("task", "System.FormatException", "The probe's task failed.", "Program")]
    public async Task A_crash_waits_in_the_queue_and_is_sent_at_the_next_start(string mode, string type, string message, string frame)
    {
        await using var server = await EmbeddedServer.StartAsync(Directory.CreateTempSubdirectory("zelvora-crash-server-").FullName);
        var queue = Directory.CreateTempSubdirectory("zelvora-crash-queue-").FullName;
        var dsn = $"http://zelvora@{server.BaseAddress.Authority}/crash/1";

        var crashed = await RunProbeAsync(mode, UnreachableDsn, queue);
        // An exception in an unobserved task does not end a .NET process by itself, so the exit
        // code is checked for the other two modes alone.
        if (mode != "task") Assert.NotEqual(0, crashed);
        Assert.NotEmpty(Directory.EnumerateFiles(queue, "*", SearchOption.AllDirectories));

        Assert.Equal(0, await RunProbeAsync("start", dsn, queue));
        using var admin = await OperatorConsole.AdminClientAsync(server);
        var list = await admin.GetStringAsync("/admin/crashes/");
        // The page carries the message HTML-encoded, so the apostrophe in "The probe's" would not
        // match as plain text.
        Assert.Contains(System.Net.WebUtility.HtmlEncode(message), list);
        Assert.Contains("crash</span>", list);
        var id = ReportLink().Match(list).Groups[1].Value;
        var page = await admin.GetStringAsync("/admin/crashes/" + id);
        Assert.Contains(type, page);
        Assert.Contains(frame, page);
        Assert.Contains("probe-1.0", page);
        Assert.Empty(Directory.EnumerateFiles(queue, "*.envelope", SearchOption.AllDirectories));
    }

    private static async Task<int> RunProbeAsync(string mode, string dsn, string queue)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Zelvora.Platform.CrashProbe.dll");
        // An unset or empty variable falls back to the dotnet found on the PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { probe, mode, dsn, queue }) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the probe did not start");
        // Both pipes are read before the wait: a probe that filled an unread pipe would block and
        // never exit.
        var drain = Task.WhenAll(process.StandardError.ReadToEndAsync(), process.StandardOutput.ReadToEndAsync());
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        await drain;
        return process.ExitCode;
    }

    [GeneratedRegex("href=\"/admin/crashes/([0-9]+)\"")]
    private static partial Regex ReportLink();
}
