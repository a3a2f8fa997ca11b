using System.Net.Http.Headers;
using System.Text;
using Zelvora.Bench.Server;
using Zelvora.Server;

// Throughput and p99 latency of the server's JSON endpoints at 64 connections, against a bare Kestrel JSON endpoint
// in the same run. Prints figures; asserts nothing.
const int Connections = 64;
var warmUp = TimeSpan.FromSeconds(2);
var duration = TimeSpan.FromSeconds(args.Length > 0 && int.TryParse(args[0], out var s) ? s : 5);

var data = Directory.CreateTempSubdirectory("zelvora-bench-server-").FullName;
try
{
    var (bare, bareAddress) = await BareKestrel.StartAsync();
    await using var server = await EmbeddedServer.StartAsync(Path.Combine(data, "default"));
    // Same server with a cheap password hash: shows what the login endpoint costs apart from the deliberate slow hash.
    await using var cheapHash = await EmbeddedServer.StartAsync(Path.Combine(data, "cheap-hash"), new EmbeddedServerOptions { PasswordIterations = 1000 });

    var results = new List<LoadResult>
    {
        await LoadGenerator.RunAsync("bare Kestrel JSON", () => Post(bareAddress, "json", ""), Connections, warmUp, duration),
        await LoadGenerator.RunAsync("interview/categories", () => Post(server.ApiBase, "interview/categories", ""), Connections, warmUp, duration),
        await LoadGenerator.RunAsync("interview/list", () => Post(server.ApiBase, "interview/list", "{\"userid\":\"\",\"category_id\":\"1\",\"type\":\"0\"}"), Connections, warmUp, duration),
    };
    var notes = new List<string>();
    foreach (var (label, host) in new[] { ("auth/login", server), ("auth/login, 1,000-iteration hash", cheapHash) })
    {
        var login = await SignUpAsync(host);
        if (login is null)
        {
            notes.Add($"{label}: not measured, the server does not sign users up yet.");
            continue;
        }
        results.Add(await LoadGenerator.RunAsync(label, () => Post(host.ApiBase, "auth/login", login), Connections, warmUp, duration));
    }

    var baseline = results[0];
    Console.WriteLine($"{Connections} connections, {duration.TotalSeconds:F0} s per endpoint after {warmUp.TotalSeconds:F0} s warm-up, real embedded server (SQLite) on loopback");
    Console.WriteLine($"{"endpoint",-36} {"req/s",10} {"p50 ms",8} {"p99 ms",8} {"failed",7} {"vs bare",8}  target: >= 50 % of bare, p99 < 20 ms");
    foreach (var r in results)
    {
        var ratio = r.RequestsPerSecond / baseline.RequestsPerSecond;
        var met = r == baseline ? "" : ratio >= 0.5 && r.P99Ms < 20 ? "met" : "NOT met";
        Console.WriteLine($"{r.Name,-36} {r.RequestsPerSecond,10:F0} {r.P50Ms,8:F2} {r.P99Ms,8:F2} {r.Failures,7} {ratio,8:P0}  {met}");
    }
    foreach (var note in notes) Console.WriteLine(note);
    await bare.StopAsync();
}
finally
{
    Directory.Delete(data, recursive: true);
}

static HttpRequestMessage Post(Uri baseAddress, string path, string json) => new(HttpMethod.Post, new Uri(baseAddress, path))
{
    Content = new StringContent(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
};

// Returns the login body for a fresh account, or null when sign-up is not served.
static async Task<string?> SignUpAsync(EmbeddedServer server)
{
    using var http = new HttpClient();
    const string email = "bench@example.org";
    const string password = "bench-password-1";
    using var signup = await http.SendAsync(Post(server.ApiBase, "auth/signup", $"{{\"email\":\"{email}\",\"password\":\"{password}\",\"name\":\"Bench\"}}"));
    var reply = await signup.Content.ReadAsStringAsync();
    if (!reply.Contains("\"result\":\"true\"", StringComparison.Ordinal)) return null;
    return $"{{\"email\":\"{email}\",\"password\":\"{password}\"}}";
}
