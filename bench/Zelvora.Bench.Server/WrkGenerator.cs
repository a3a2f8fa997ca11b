/*
 * Runs the external wrk tool against a probe and turns its text report into a LoadResult. RunAsync
 * writes a Lua script holding the request, runs wrk once to warm up and once to measure, and takes
 * the server's processor time around the second run only. RunWrkAsync starts the process and
 * returns its output; Parse picks the figures out with regular expressions and converts their
 * units. The parsing therefore depends on the wording of wrk's report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zelvora.Bench.Server;

/// <summary>
/// Drives a probe with wrk, the generator the target is stated for. It needs far less CPU per request than an
/// HttpClient loop, so a fast endpoint is measured rather than the generator.
/// </summary>
internal static partial class WrkGenerator
{
    /// <summary>
    /// wrk refuses to run with fewer connections than threads, so callers must pass at least this
    /// many.
    /// </summary>
    private const int Threads = 4;

    /// <summary>
    /// The first match in PATH order wins. Null means wrk is not there, and the caller falls back
    /// to the HttpClient generator.
    /// </summary>
    public static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "wrk"))
            .FirstOrDefault(File.Exists);

    public static async Task<(LoadResult Result, TimeSpan ServerCpu)> RunAsync(
        string wrk, Probe probe, int connections, TimeSpan warmUp, TimeSpan duration, Func<TimeSpan> serverCpu)
    {
        // The unique name keeps concurrent benches apart. Both runs read the same script, so it is
        // deleted only after the second.
        var script = Path.Combine(Path.GetTempPath(), $"zelvora-bench-{Guid.NewGuid():N}.lua");
        // A long bracket keeps the JSON as it is; none of the bodies holds "]]".
        await File.WriteAllTextAsync(script, $"""
            wrk.method = "POST"
            wrk.body = [[{probe.Json}]]
            wrk.headers["Content-Type"] = "application/json; charset=utf-8"
            """);
        try
        {
            // Each run is a new process with new connections, so this warms up the server but not
            // the connections of the measured run.
            await RunWrkAsync(wrk, script, probe.Address, connections, warmUp);
            var before = serverCpu();
            var output = await RunWrkAsync(wrk, script, probe.Address, connections, duration);
            var cpu = serverCpu() - before;
            return (Parse(probe.Name, output), cpu);
        }
        finally
        {
            File.Delete(script);
        }
    }

    private static async Task<string> RunWrkAsync(string wrk, string script, Uri address, int connections, TimeSpan length)
    {
        var start = new ProcessStartInfo(wrk) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The duration is cut to whole seconds and is at least one: 2.9 s becomes "2s" and 0.4 s
        // becomes "1s".
        foreach (var argument in new[]
                 {
                     "-t", Threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                     "-d", $"{Math.Max(1, (int)length.TotalSeconds)}s", "--latency",
                     // wrk's own 2 s would count slow sign-ins as failures and leave them out of the latencies.
                     "--timeout", "60s", "-s", script, address.ToString(),
                 })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("wrk did not start.");
        // Both pipes are read before the wait; if one filled up unread, wrk would block on it and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return process.ExitCode == 0 ? await output : throw new InvalidOperationException($"wrk failed: {await errors}");
    }

    private static LoadResult Parse(string name, string output)
    {
        // "12345 requests in 5.01s" gives 12345 and 5.01. Without that line the group is empty and
        // long.Parse throws, so an unreadable report does not pass as zero requests.
        var requests = long.Parse(Requests().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var seconds = Seconds(Requests().Match(output).Groups[2].Value);
        // wrk prints these lines only when there is something to report, so a missing one counts
        // as 0. Seven non-2xx responses plus "connect 0, read 3, write 0, timeout 2" make 12.
        var failures = (NonSuccess().Match(output) is { Success: true } bad ? long.Parse(bad.Groups[1].Value, CultureInfo.InvariantCulture) : 0)
            + SocketErrors().Matches(output).Sum(m => long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        return new LoadResult(name, requests, failures, seconds, Percentile(output, "50"), Percentile(output, "99"));
    }

    /// <summary>
    /// Returns milliseconds whatever unit wrk chose: 850.00us is 0.85, 1.25ms is 1.25 and 1.20s is
    /// 1200.
    /// </summary>
    private static double Percentile(string output, string percent)
    {
        var match = Regex.Match(output, $@"^\s+{percent}%\s+([\d.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
        var value = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        return match.Groups[2].Value switch { "us" => value / 1000, "ms" => value, _ => value * 1000 };
    }

    /// <summary>
    /// "ms" is tested first because it also ends in "s". 500ms is 0.5, 1.50m is 90 and 5.01s is
    /// 5.01.
    /// </summary>
    private static double Seconds(string text) => text.EndsWith("ms", StringComparison.Ordinal)
        ? double.Parse(text[..^2], CultureInfo.InvariantCulture) / 1000
        : text.EndsWith('m') ? double.Parse(text[..^1], CultureInfo.InvariantCulture) * 60
        : double.Parse(text.TrimEnd('s'), CultureInfo.InvariantCulture);

    /// <summary>
    /// "ms" must come before "m" in the alternation, or 500ms would match as 500 minutes.
    /// </summary>
    [GeneratedRegex(@"(\d+) requests in ([\d.]+(?:ms|s|m))")]
    private static partial Regex Requests();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex NonSuccess();

    [GeneratedRegex(@"(?:connect|read|write|timeout) (\d+)")]
    private static partial Regex SocketErrors();
}
