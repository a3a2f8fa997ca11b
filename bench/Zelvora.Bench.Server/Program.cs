/*
 * Runs in two roles chosen by the arguments: as the child it hosts the servers, otherwise it
 * starts that child, loads each endpoint in turn and prints a comparison table. Measure sends a
 * probe through wrk or the HttpClient generator and appends to results, whose first entry is the
 * baseline for the rest. Sign-in needs an account first, so SignUpAsync supplies the login body
 * for its rows and for the flood bench. The servers are shut down before the hash is timed alone,
 * and the report is built from the collected figures at the end.
 */
using System.Net.Http.Headers;
using System.Text;
using Zelvora.Bench.Server;

// Throughput and p99 latency of the server's JSON endpoints at 64 connections, against a bare Kestrel JSON endpoint
// in the same run. The servers run in a child process so that the load generator's CPU is not charged to them.
// Prints figures; asserts nothing.
if (args is [ServeMode.Argument, var serveFolder])
{
    // The child leaves here, before the temporary folder is created, so only the parent creates
    // and deletes it.
    await ServeMode.RunAsync(serveFolder);
    return;
}

const int Connections = 64;
const double ThroughputTarget = 0.5;
const double P99TargetMs = 20;
var warmUp = TimeSpan.FromSeconds(2);
// The first argument that parses as an integer sets the seconds per endpoint: "--builtin 10" gives
// 10, and no number gives 5.
var duration = TimeSpan.FromSeconds(args.FirstOrDefault(a => int.TryParse(a, out _)) is { } given ? int.Parse(given) : 5);
// wrk where installed (apt-get install wrk); "--builtin" or no wrk: the HttpClient generator in this process.
var wrk = args.Contains("--builtin") ? null : WrkGenerator.Find();
var generator = wrk is null ? "the HttpClient generator in the bench process" : "wrk, 4 threads (sign-ins: the HttpClient generator)";

var data = Directory.CreateTempSubdirectory("zelvora-bench-server-").FullName;
try
{
    var results = new List<(LoadResult Load, double CpuMicroseconds)>();
    string? loginNote = null;
    string? floodLogin = null;
    List<FloodBench.Row>? flood = null;
    // The block ends the child before HashCost runs, so the servers do not compete for the cores
    // it times, and before the finally block deletes the folder they write to.
    await using (var servers = await ServerProcess.StartAsync(data))
    {
        var endpoints = servers.Endpoints;
        // Sign-ins take seconds under load. wrk walks away from the requests in flight when it stops, and the server
        // would go on hashing them inside the next measurement; the HttpClient generator waits for every one of them.
        async Task Measure(string name, Uri api, string path, string json, bool slow = false)
        {
            var probe = new Probe(name, new Uri(api, path), json);
            var load = wrk is null || slow
                ? await LoadGenerator.RunAsync(probe, Connections, warmUp, duration, () => servers.ProcessorTime)
                : await WrkGenerator.RunAsync(wrk, probe, Connections, warmUp, duration, () => servers.ProcessorTime);
            // Processor time is spread over all requests, failed ones included. Max avoids a
            // division by zero when none completed.
            results.Add((load.Result, load.ServerCpu.TotalMicroseconds / Math.Max(1, load.Result.Requests)));
        }

        // This must stay the first measurement: results[0] is the baseline for both the throughput
        // and the CPU ratio.
        await Measure("bare Kestrel JSON", endpoints.Bare, "json", "");
        await Measure("interview/categories", endpoints.Api, "interview/categories", "");
        await Measure("interview/list", endpoints.Api, "interview/list", "{\"userid\":\"\",\"category_id\":\"1\",\"type\":\"0\"}");
        await Measure("interview/questions", endpoints.Api, "interview/questions", "{\"userid\":\"\",\"interview_id\":\"340\",\"sub_category_id\":\"2\"}");
        // The two servers keep separate data folders, so the same e-mail address can sign up on
        // each.
        foreach (var (label, api) in new[] { ("auth/login", endpoints.Api), ("auth/login, 1,000-iteration hash", endpoints.CheapHashApi) })
        {
            var login = await SignUpAsync(api);
            if (login is null)
            {
                // One failed sign-up is enough to print this note in place of the whole password
                // hash section, even if the other server's row was measured.
                loginNote = $"{label}: not measured, the server does not sign users up yet.";
                continue;
            }

            await Measure(label, api, "auth/login", login, slow: true);
            // The flood bench signs in to the production-cost server, so it needs the account
            // created there, not the one on the cheap-hash server.
            if (api == endpoints.Api)
            {
                floodLogin = login;
            }
        }

        if (floodLogin is not null)
        {
            flood = await FloodBench.MeasureAsync(endpoints.Api, floodLogin, warmUp, duration, () => servers.ProcessorTime);
        }
    }

    // The length covers the all-cores part; the single-core part before it takes half as long
    // again, so this runs for about 6 s, or longer if three hashes do not fit in 2 s.
    var hash = HashCost.Measure(HashCost.ProductionIterations, TimeSpan.FromSeconds(4));

    var baseline = results[0].Load;
    Console.WriteLine($"{Connections} connections, {duration.TotalSeconds:F0} s per endpoint after {warmUp.TotalSeconds:F0} s warm-up; servers in a child process (embedded mode, SQLite) on loopback; load from {generator}");
    Console.WriteLine($"target: >= {ThroughputTarget:P0} of bare Kestrel's req/s and p99 < {P99TargetMs} ms");
    Console.WriteLine($"{"endpoint",-34} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"failed",7} {"vs bare",8} {"of target",10} {"CPU us/req",11} {"CPU vs bare",12}");
    foreach (var (r, cpu) in results)
    {
        // For example, 30,000 req/s against a bare 50,000 is a ratio of 60 %, which is 120 % of
        // the 0.5 target; it is met only if p99 is also below 20 ms.
        var ratio = r.RequestsPerSecond / baseline.RequestsPerSecond;
        // Records compare by value, and the name in each keeps other rows from equalling the
        // baseline. A NaN p99 fails the comparison and so reads as not met.
        var verdict = r == baseline ? ""
            : r.Name.StartsWith("auth/login", StringComparison.Ordinal) ? "see below"
            : ratio >= ThroughputTarget && r.P99Ms < P99TargetMs ? "met" : "NOT met";
        var ofTarget = r == baseline ? "" : (ratio / ThroughputTarget).ToString("P0", System.Globalization.CultureInfo.InvariantCulture);
        // Bare's CPU per request over the endpoint's: the throughput ratio a server with the machine to itself would show.
        var cpuRatio = results[0].CpuMicroseconds / cpu;
        Console.WriteLine($"{r.Name,-34} {r.RequestsPerSecond,9:F0} {r.P50Ms,8:F2} {r.P99Ms,8:F2} {r.Failures,7} {ratio,8:P0} {ofTarget,10} {cpu,11:F0} {cpuRatio,12:P0}  {verdict}");
    }

    if (loginNote is not null)
    {
        Console.WriteLine(loginNote);
    }
    else if (results.FirstOrDefault(r => r.Load.Name == "auth/login") is { Load: { } login } row)
    {
        // Spreading the rate over the cores makes it comparable with one core's hash rate: 40
        // req/s on 8 cores is 5 per core, while a 100 ms hash allows 10.
        var perCore = login.RequestsPerSecond / hash.Cores;
        var hashPerCore = 1000 / hash.MillisecondsOnOneCore;
        Console.WriteLine();
        Console.WriteLine($"auth/login is bound by its password hash, PBKDF2-SHA256 of {hash.Iterations:N0} iterations, by design:");
        Console.WriteLine($"  the hash alone: {hash.MillisecondsOnOneCore:F0} ms on one core ({hashPerCore:F2}/s per core); {hash.PerSecondOnAllCores:F1}/s on all {hash.Cores} cores at {hash.CpuMillisecondsOnAllCores:F0} ms CPU each");
        Console.WriteLine($"  auth/login:     {login.RequestsPerSecond:F1} req/s, {perCore:F2} req/s per core, {row.CpuMicroseconds / 1000:F0} ms server CPU per request");
        // The hash cost is in milliseconds and the row's in microseconds, hence the factor 1000:
        // 120 ms against 150,000 us is 80 %, the rest being work around the hash.
        Console.WriteLine($"  = {login.RequestsPerSecond / hash.PerSecondOnAllCores:P0} of the hash's own rate and {hash.CpuMillisecondsOnAllCores / row.CpuMicroseconds * 1000:P0} of its CPU per call; one hash per sign-in,");
        Console.WriteLine("  so no sign-in endpoint can do better than the hash alone.");
        Console.WriteLine($"  The throughput and p99 targets are for JSON endpoints; a sign-in costing {hash.MillisecondsOnOneCore:F0} ms of CPU cannot meet them, and lowering");
        Console.WriteLine("  the iterations to do so would weaken every stored password. The 1,000-iteration row shows the endpoint's cost without the hash.");
    }

    if (flood is not null)
    {
        FloodBench.Print(flood);
    }
}
finally
{
    // Runs after a failure as well; by then the await using block has already stopped the child.
    Directory.Delete(data, recursive: true);
}

static HttpRequestMessage Post(Uri baseAddress, string path, string json) => new(HttpMethod.Post, new Uri(baseAddress, path))
{
    Content = new StringContent(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
};

// Returns the login body for a fresh account, or null when sign-up is not served.
static async Task<string?> SignUpAsync(Uri api)
{
    using var http = new HttpClient();
    const string email = "bench@example.org";
    const string password = "bench-password-1";
    using var signup = await http.SendAsync(Post(api, "auth/signup", $"{{\"email\":\"{email}\",\"password\":\"{password}\",\"name\":\"Bench\"}}"));
    var reply = await signup.Content.ReadAsStringAsync();
    // Success is read from the reply's text, not its status code. The match is exact: "true" as a
    // JSON string, with no space after the colon.
    if (!reply.Contains("\"result\":\"true\"", StringComparison.Ordinal)) return null;
    return $"{{\"email\":\"{email}\",\"password\":\"{password}\"}}";
}
