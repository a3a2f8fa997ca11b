/*
 * Measures the catalogue three times: idle, under a flood of sign-ins and under a flood of
 * sign-ups. In the last two, FloodAsync keeps its own connections busy while LoadGenerator
 * measures the catalogue, and is stopped only once that measurement is complete. Print then sets
 * each row against the idle one, so idle has to stay first in the list.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Zelvora.Bench.Server;

/// <summary>The catalogue's latency at a light load, alone and while the password-hashing endpoints are flooded.</summary>
internal static class FloodBench
{
    private const int CatalogueConnections = 4;
    private const int FloodConnections = 64;

    /// <summary>
    /// Flood is null for the idle row, which leaves its flood columns blank.
    /// </summary>
    public sealed record Row(string While, LoadResult Catalogue, FloodCount? Flood);

    /// <summary>
    /// Totals over the flood's whole life, with the seconds they took, so that Print can turn them
    /// into rates.
    /// </summary>
    public sealed record FloodCount(long Ok, long Busy, long Other, double Seconds);

    public static async Task<List<Row>> MeasureAsync(Uri api, string signInJson, TimeSpan warmUp, TimeSpan duration, Func<TimeSpan> serverCpu)
    {
        var catalogue = new Probe("interview/categories", new Uri(api, "interview/categories"), "");
        // The body is a function because each sign-up needs an address not used before; sign-ins
        // repeat the same JSON.
        var floods = new (string Name, Func<string>? Body, string Path)[]
        {
            ("idle", null, ""),
            ("sign-in flood", () => signInJson, "auth/login"),
            ("sign-up flood", () => $"{{\"email\":\"flood.{Guid.NewGuid():N}@example.org\",\"password\":\"flood-password-1\",\"name\":\"Flood\"}}", "auth/signup"),
        };

        var rows = new List<Row>();
        foreach (var (name, body, path) in floods)
        {
            using var stop = new CancellationTokenSource();
            // Started before the load generator, so the flood is already running during the
            // catalogue's warm-up.
            var flood = body is null ? null : FloodAsync(new Uri(api, path), body, stop.Token);
            var (load, _) = await LoadGenerator.RunAsync(catalogue, CatalogueConnections, warmUp, duration, serverCpu);
            // Workers see the stop only between requests, so awaiting the flood below also waits
            // for its last answers. The next row therefore starts without leftovers from this one.
            await stop.CancelAsync();
            rows.Add(new Row(name, load, flood is null ? null : await flood));
        }

        return rows;
    }

    public static void Print(List<Row> rows)
    {
        Console.WriteLine();
        Console.WriteLine($"The catalogue at {CatalogueConnections} connections, alone and while {FloodConnections} more connections send sign-ins or sign-ups (real hash):");
        Console.WriteLine($"{"while",-16} {"p50 ms",8} {"p99 ms",8} {"req/s",9} {"failed",7} {"p50 vs idle",12}   {"flood ok/s",10} {"busy/s",8} {"other/s",8}");
        var idle = rows[0].Catalogue;
        foreach (var (name, load, count) in rows)
        {
            var floodColumns = count is null ? "" : $"{count.Ok / count.Seconds,10:F1} {count.Busy / count.Seconds,8:F1} {count.Other / count.Seconds,8:F1}";
            // Median latency as a multiple of idle: 6 ms against 2 ms prints as 3.0x.
            Console.WriteLine($"{name,-16} {load.P50Ms,8:F2} {load.P99Ms,8:F2} {load.RequestsPerSecond,9:F0} {load.Failures,7} {load.P50Ms / idle.P50Ms,11:F1}x   {floodColumns}");
        }

        Console.WriteLine("  Hashing runs on threads of its own behind a bounded queue; a hash that does not fit is answered 503 at once (busy/s).");
    }

    /// <summary>Back-to-back requests on every flood connection until stopped; waits for the ones in flight.</summary>
    private static async Task<FloodCount> FloodAsync(Uri address, Func<string> body, CancellationToken stop)
    {
        // One connection for each worker, so none has to wait for another's to come free.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = FloodConnections });
        long ok = 0, busy = 0, other = 0;
        var clock = Stopwatch.StartNew();
        // Each worker sends its next request as soon as the last is answered. They share the
        // counters, hence the interlocked increments.
        var workers = Enumerable.Range(0, FloodConnections).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var response = await http.PostAsync(address, new StringContent(body(), Encoding.UTF8, new MediaTypeHeaderValue("application/json")));
                    var text = await response.Content.ReadAsStringAsync();
                    // A 503 is counted first as busy; otherwise the body decides, since ok
                    // requires the result field to read "true" whatever the status. The rest goes
                    // to other.
                    if (response.StatusCode == HttpStatusCode.ServiceUnavailable) Interlocked.Increment(ref busy);
                    else if (text.Contains("\"result\":\"true\"", StringComparison.Ordinal)) Interlocked.Increment(ref ok);
                    else Interlocked.Increment(ref other);
                }
                catch (HttpRequestException)
                {
                    // A failed connection is counted and the worker carries on, so the flood does
                    // not thin out.
                    Interlocked.Increment(ref other);
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        // Read after the workers end, so the time includes the requests that were in flight at the
        // stop, as the counts do.
        return new FloodCount(ok, busy, other, clock.Elapsed.TotalSeconds);
    }
}
