/*
 * Measures one HTTP endpoint with HttpClient from inside the bench process. RunAsync drives the
 * probe twice through the same client, an unrecorded warm-up and then the measured run, and reads
 * the server's processor time on either side of the second. DriveAsync runs one worker per
 * connection and merges their latencies once they have all ended. RunAsync must sort that list
 * before Percentile indexes into it; latencies stay in Stopwatch ticks until then.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;

namespace Zelvora.Bench.Server;

internal sealed record LoadResult(string Name, long Requests, long Failures, double Seconds, double P50Ms, double P99Ms)
{
    public double RequestsPerSecond => Requests / Seconds;
}

/// <summary>
/// Keeps a fixed number of keep-alive connections busy with back-to-back requests, like wrk, and records the
/// latency of every request.
/// </summary>
internal static class LoadGenerator
{
    /// <param name="serverCpu">Reads the server's processor time, so that its cost per request shows apart from the wall clock.</param>
    public static async Task<(LoadResult Result, TimeSpan ServerCpu)> RunAsync(
        Probe probe, int connections, TimeSpan warmUp, TimeSpan duration, Func<TimeSpan> serverCpu)
    {
        var name = probe.Name;
        // An HttpRequestMessage can be sent only once, so the workers get a factory and build a
        // new one per request.
        HttpRequestMessage request() => new(HttpMethod.Post, probe.Address)
        {
            Content = new StringContent(probe.Json, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
        };

        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
        });
        await DriveAsync(http, request, connections, warmUp, record: false);
        var cpuBefore = serverCpu();
        var (latencies, failures, seconds) = await DriveAsync(http, request, connections, duration, record: true);
        var cpu = serverCpu() - cpuBefore;
        latencies.Sort();
        return (new LoadResult(name, latencies.Count, failures, seconds, Percentile(latencies, 0.50), Percentile(latencies, 0.99)), cpu);
    }

    private static async Task<(List<long> Latencies, long Failures, double Seconds)> DriveAsync(HttpClient http, Func<HttpRequestMessage> request, int connections, TimeSpan length, bool record)
    {
        // Each worker fills its own slot, so the lists need no lock; failures is shared and goes
        // through Interlocked.
        var perWorker = new List<long>[connections];
        long failures = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, connections).Select(i => Task.Run(async () =>
        {
            var mine = perWorker[i] = new List<long>(100_000);
            // The deadline stops new requests only. One in flight is awaited, so the run can
            // outlast length, and the seconds are read after the last worker ends.
            while (clock.Elapsed < length)
            {
                var start = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.SendAsync(request());
                    await response.Content.CopyToAsync(Stream.Null);
                    if (!response.IsSuccessStatusCode) Interlocked.Increment(ref failures);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failures);
                }
                // Failed requests add their latency too, so the request count includes them.
                if (record) mine.Add(Stopwatch.GetTimestamp() - start);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var seconds = clock.Elapsed.TotalSeconds;
        return (perWorker.SelectMany(l => l).ToList(), failures, seconds);
    }

    /// <summary>
    /// With 250 samples p99 reads index (int)247.5 = 247. Min keeps p = 1 inside the list, and an
    /// empty list gives NaN.
    /// </summary>
    private static double Percentile(List<long> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))] * 1000.0 / Stopwatch.Frequency;
}
