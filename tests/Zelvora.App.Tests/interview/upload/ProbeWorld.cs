/*
 * Gives the upload tests a real server and a real client process that can be stopped, killed and
 * restarted separately. ProbeWorld.StartAsync starts the server, seeds an interview, signs a user
 * up and logs in; the token and user id it gets are passed to each probe on the command line. What
 * has to outlive a process lies under one temporary root: the server's data in "server", the app's
 * files and upload journal in "app". Probe wraps the child process, collects its printed lines and
 * lets a test wait for a condition, kill the process or await its exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.Contracts;
using Zelvora.Server;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Interview.Upload;

/// <summary>
/// A server of its own (on a port that stays the same across its restarts) with one user and an interview that takes
/// answers, and the upload probe: the app's queue in a child process that a test can kill with SIGKILL.
/// </summary>
public sealed class ProbeWorld : IAsyncDisposable
{
    /// <summary>
    /// Fixed ids, so that the seeded rows and the report built later name the same interview and
    /// question.
    /// </summary>
    public const int InterviewId = 98001, QuestionId = 980010;
    public const string Password = "correct horse battery";

    private readonly string _root = Directory.CreateTempSubdirectory("zelvora-queue-").FullName;
    private EmbeddedServer? _server;

    /// <summary>
    /// Picked once per world, so a probe that is already running finds a restarted server at the
    /// address it was given.
    /// </summary>
    public int Port { get; } = FreePort();
    public string Address => $"http://127.0.0.1:{Port}/";
    public string AppFolder => Path.Combine(_root, "app");
    public string Token { get; private set; } = "";
    public int UserId { get; private set; }
    /// <summary>
    /// Lies below the folder passed as --folder, where the probe's queue keeps its journal;
    /// JournalConfirmed reads it from outside the process.
    /// </summary>
    public string JournalFolder => Path.Combine(AppFolder, "data", "uploads");

    public static async Task<ProbeWorld> StartAsync()
    {
        var world = new ProbeWorld();
        await world.StartServerAsync();
        // Rows are written straight into the server's database, which needs the server to be up.
        // The scope ends before the first request is made.
        using (var scope = world._server!.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
            db.Interviews.Add(new Zelvora.Server.Data.Entities.Interview { Id = InterviewId, CategoryId = 12, Name = "Queue Interview", EnableRecording = "1" });
            db.Questions.Add(new Question { Id = QuestionId, InterviewId = InterviewId, Position = 0, Text = "Tell us about you.", QuestionLength = 30, AnswerLength = 120 });
            await db.SaveChangesAsync();
        }
        using var http = new HttpClient { BaseAddress = new Uri(world.Address) };
        var email = $"queue.{Guid.NewGuid():N}@example.org";
        await PostAsync(http, "api/auth/signup", RecordJson.Serialize(new RegisterRequestClass { name = "Quinn Queue", email = email, password = Password }));
        var login = RecordJson.Parse<LoginResponseClass>(await PostAsync(http, "api/auth/login", RecordJson.Serialize(new LoginRequestClass { email = email, password = Password })));
        world.Token = login.data.token;
        world.UserId = int.Parse(login.data.id, CultureInfo.InvariantCulture);
        return world;
    }

    /// <summary>
    /// Each start uses the same folder and port, so accounts, recordings and stored files from
    /// before a stop are there again.
    /// </summary>
    public async Task StartServerAsync() =>
        _server = await EmbeddedServer.StartAsync(Path.Combine(_root, "server"), new EmbeddedServerOptions { Port = Port, PasswordIterations = 1000 });

    public async Task StopServerAsync()
    {
        // A second call does nothing, so DisposeAsync may follow a test that stopped the server
        // itself.
        if (_server is null) return;
        await _server.DisposeAsync();
        _server = null;
    }

    public string Report(string objectName) => RecordJson.Serialize(new Upload_Interview_Request
    {
        userid = UserId.ToString(CultureInfo.InvariantCulture),
        interview_id = InterviewId.ToString(CultureInfo.InvariantCulture),
        question_id = QuestionId.ToString(CultureInfo.InvariantCulture),
        recording_name = objectName,
    });

    public Probe StartProbe(params string[] extra)
    {
        // Uses the host named by DOTNET_HOST_PATH if that is set and not empty, otherwise the
        // "dotnet" found on the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zelvora.App.UploadProbe.dll"));
        // These arguments go to each run. What to upload comes through extra; with none, the probe
        // has just the journal in its folder to work from.
        foreach (var a in new[] { "--folder", AppFolder, "--server", Address, "--token", Token, "--user", UserId.ToString(CultureInfo.InvariantCulture) }.Concat(extra))
            info.ArgumentList.Add(a);
        return new Probe(Process.Start(info) ?? throw new HarnessFailure("The probe did not start."));
    }

    public async Task<byte[]> StoredAsync(string objectName)
    {
        using var http = new HttpClient { BaseAddress = new Uri(Address) };
        // Escaping turns the slash after interview_recordings into %2F, so the whole object name
        // travels as one path segment.
        using var request = new HttpRequestMessage(HttpMethod.Get, "v0/b/zelvora/o/" + Uri.EscapeDataString("interview_recordings/" + objectName) + "?alt=media");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var reply = await http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadAsByteArrayAsync();
    }

    public async Task<int> RecordingsAsync(string objectName)
    {
        // Counts rows in the database directly, so the server must be running. A report made twice
        // would show as 2.
        using var scope = _server!.Services.CreateScope();
        return await scope.ServiceProvider.GetRequiredService<ZelvoraDb>().Recordings.CountAsync(r => r.UserId == UserId && r.ObjectName == objectName);
    }

    /// <summary>The bytes the journal says the server has confirmed, for the first file of the one upload it holds.</summary>
    public long JournalConfirmed()
    {
        // Before the probe has created the folder there is nothing to list and the result is 0, so
        // a test can poll from the start.
        foreach (var file in Directory.Exists(JournalFolder) ? Directory.GetFiles(JournalFolder, "*.json") : [])
        {
            // The probe may be writing or replacing the file at this moment. An IOException is
            // passed over, the result falls back to 0 if no other file can be read, and the
            // polling caller asks again.
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
                return doc.RootElement.GetProperty("Files")[0].GetProperty("Confirmed").GetInt64();
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first, so that it no longer uses its files when the folder is deleted.
        await StopServerAsync();
        Directory.Delete(_root, recursive: true);
    }

    private static async Task<string> PostAsync(HttpClient http, string path, string json)
    {
        using var reply = await http.PostAsync(path, new StringContent(json, Encoding.UTF8, "application/json"));
        return await reply.Content.ReadAsStringAsync();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is closed again so that the
        // server can bind to it.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}

/// <summary>A running probe and the lines it printed.</summary>
public sealed class Probe : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled on the thread that delivers the output and read by the test, so each access takes the
    /// lock.
    /// </summary>
    private readonly List<string> _lines = [];

    public Probe(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output and is not a line.
            if (e.Data is null) return;
            lock (_lines) _lines.Add(e.Data);
        };
        // Reading begins after the handler is attached, so the first lines are not missed.
        _process.BeginOutputReadLine();
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Hands out a copy, so callers can go through it while new lines arrive.
            lock (_lines) return _lines.ToArray();
        }
    }

    /// <summary>
    /// Compares whole lines, so "sent 5" is not counted for "sent".
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>The last "sent N" count: body bytes this run handed to its connections.</summary>
    public long Sent => Lines.Where(l => l.StartsWith("sent ", StringComparison.Ordinal)).Select(l => long.Parse(l[5..], CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();

    public async Task WaitForAsync(Func<bool> condition, string what, int seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            // The condition is asked again after the exit is seen, because the probe may have
            // fulfilled it with its last act between the two checks.
            if (_process.HasExited && !condition()) throw new HarnessFailure($"The probe ended ({_process.ExitCode}) before: {what}. It printed: {string.Join(" | ", Lines.TakeLast(5))}");
            if (DateTime.UtcNow > deadline) throw new HarnessFailure($"Not reached within {seconds} s: {what}. The probe printed: {string.Join(" | ", Lines.TakeLast(5))}");
            await Task.Delay(10);
        }
    }

    /// <summary>SIGKILL: nothing in the probe runs after it, no flush, no clean-up.</summary>
    public void Kill()
    {
        _process.Kill();
        // Without a time limit this wait also covers output still in the pipe, so Lines and Sent
        // are final once Kill returns.
        _process.WaitForExit();
    }

    public async Task<int> ExitAsync(int seconds = 60)
    {
        // Running out of time cancels the wait, which then throws and fails the test instead of
        // hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        await _process.WaitForExitAsync(timeout.Token);
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // Ends a probe that is still running, for instance when an assertion failed before the
        // test reached its exit.
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }
}
