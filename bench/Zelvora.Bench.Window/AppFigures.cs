/*
 * Times the built app from outside its process: one launch on an empty temporary home, then three
 * on the same home once a user is signed in, and last the CPU the third of these uses while idle.
 * Run sets the order, and the order matters: the cold launch creates the data folder, and SignIn
 * then runs the embedded server on that folder inside this process, so the app must have exited by
 * then. Launch returns a Launched that owns its process, and disposing it ends the app. The
 * launches share the home and the environment variables pointing into it. The CPU figure is read
 * from /proc, so it needs Linux.
 */
using System.Diagnostics;
using Zelvora.Contracts;
using Zelvora.Desktop.Hosting;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Storage;
using Zelvora.Server;

namespace Zelvora.Bench.Window;

/// <summary>
/// The built app as a user starts it (embedded server included): the time from launching the executable to its first
/// drawn frame, cold (a new data folder, so the database is created) and warm, then the CPU it takes over 10 s idle on
/// the dashboard of a signed-in user.
/// </summary>
internal static class AppFigures
{
    /// <summary>
    /// Both limits are exclusive: a figure equal to its target counts as missed. The idle
    /// percentage is of one core, not of the whole machine.
    /// </summary>
    private const double FirstFrameTargetMs = 1500, IdleTargetPercent = 5;
    private const string Email = "bench.idle@example.org", Password = "Bench-idle-Pa55word";

    public static void Run()
    {
        var exe = Path.Combine(RepoRoot(), "src", "Zelvora.Desktop", "bin", "Release", "net10.0", "zelvora");
        if (!File.Exists(exe))
        {
            Console.WriteLine($"App figures: {exe} is not built (dotnet build Zelvora.slnx -c Release).");
            return;
        }
        // The app's data, config and cache folders and each launch's inspect folder lie below this
        // one directory, so the single delete at the end removes them together.
        var home = Directory.CreateTempSubdirectory("zelvora-bench-").FullName;
        try
        {
            var env = new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
                ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
                ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"),
                ["ZELVORA_CAMERA"] = "synthetic",
                ["ZELVORA_MICROPHONE"] = "synthetic",
            };
            Console.WriteLine($"Launch to first frame (target under {FirstFrameTargetMs:F0} ms; embedded server included)");
            // Leaving this block kills the app and waits for it, which has to happen before SignIn
            // opens the same data folder.
            using (var cold = Launch(exe, env, home, out double coldMs))
            {
                Line("cold, new data folder", coldMs, cold);
                // The first scene no longer waits for the database; the run is let finish making it before it ends.
                Console.WriteLine($"    the embedded server took {cold.WaitForServer()} to be ready, its new database made; the first scene does not wait for it");
            }
            SignIn(env);
            Launched? kept = null;
            for (int i = 1; i <= 3; i++)
            {
                var run = Launch(exe, env, home, out double ms);
                Line($"warm, run {i}", ms, run);
                // Runs 1 and 2 end here, before the next launch uses the same folders; run 3 stays
                // alive because Idle measures it.
                if (i < 3) run.Dispose();
                else kept = run;
            }
            using (kept) Idle(kept!);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// The verdict rests on the time measured from outside, which includes creating the process;
    /// the app's own count is printed only for comparison.
    /// </summary>
    private static void Line(string what, double ms, Launched run)
        => Console.WriteLine($"  {what,-24} {ms,7:F0} ms (the app's own count from process start: {run.OwnFirstFrame})  {Report.Verdict(ms < FirstFrameTargetMs)}");

    private static void Idle(Launched app)
    {
        var inspect = Path.Combine(app.InspectDirectory, InspectorTrigger.RequestFile);
        var tree = Path.Combine(app.InspectDirectory, InspectorTrigger.TreeFile);
        var until = Stopwatch.StartNew();
        while (true)
        {
            // The request is written again on each round, since a tree taken before the dashboard
            // is up lacks the button looked for and only a later one can hold it.
            File.WriteAllText(inspect, "");
            Thread.Sleep(300);
            if (File.Exists(tree) && File.ReadAllText(tree).Contains("BottomButton_Home", StringComparison.Ordinal)) break;
            if (until.Elapsed > TimeSpan.FromSeconds(30))
            {
                Console.WriteLine("Idle CPU: the dashboard did not show within 30 s; not measured.");
                return;
            }
        }
        // The sign-in banner and the first pictures settle first.
        Thread.Sleep(4000);
        var before = CpuSeconds(app.Process.Id);
        var wall = Stopwatch.StartNew();
        Thread.Sleep(10_000);
        double used = CpuSeconds(app.Process.Id) - before;
        // With 0.35 s of CPU over 10 s of wall time this gives 3.5 %. Dividing by the measured
        // time rather than by 10 keeps an overlong sleep from inflating the figure. Several busy
        // threads can push it above 100.
        double percent = 100 * used / wall.Elapsed.TotalSeconds;
        Console.WriteLine($"Idle CPU on the dashboard over {wall.Elapsed.TotalSeconds:F1} s (target under {IdleTargetPercent:F0} % of one core; embedded server included)");
        Console.WriteLine($"  {percent,6:F2} % of one core ({used * 1000:F0} ms of CPU)  {Report.Verdict(percent < IdleTargetPercent)}");
    }

    // Signs a user up and in against the app's own database (the embedded server on the app's data folder, stopped
    // again before the app starts), and saves the sign-in where the app finds it, so the next launch opens the dashboard.
    private static void SignIn(Dictionary<string, string> env)
    {
        // These paths must match the ones the app derives from the same variables, or the warm
        // launches would find neither the user nor the saved sign-in.
        var folders = new AppFolders(Path.Combine(env["XDG_DATA_HOME"], "zelvora"), Path.Combine(env["XDG_CACHE_HOME"], "zelvora"), Path.Combine(env["XDG_CONFIG_HOME"], "zelvora"));
        var server = EmbeddedServer.StartAsync(EmbeddedServerStart.DataFolder(folders)).GetAwaiter().GetResult();
        try
        {
            using var http = new HttpClient { BaseAddress = server.ApiBase };
            Post(http, "auth/signup", new RegisterRequestClass { email = Email, password = Password, name = "Idle Bench" });
            var login = Post(http, "auth/login", new LoginRequestClass { email = Email, password = Password });
            var reply = RecordJson.Parse<LoginResponseClass>(login);
            // Post ignores the HTTP status and the signup reply is not looked at, so a failed
            // signup shows up here, as a refused login.
            if (reply.result != "true") throw new InvalidOperationException($"Sign-in for the idle figure failed: {login}");
            // The password is blanked first because the whole reply is serialized into the
            // preferences file below.
            reply.data.password = "";
            var prefs = new PreferenceStore(folders.PreferencesFile, new Log());
            prefs.Set("INTRO_KEY", "INTRO_KEY");
            prefs.Set("MANUAL_LOGIN_KEY", RecordJson.Serialize(reply));
            prefs.Flush();
        }
        finally
        {
            // Runs on failure too, and blocks until the server has stopped, so that it no longer
            // holds the data folder when the app starts.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static string Post<T>(HttpClient http, string path, T body)
    {
        using var content = new StringContent(RecordJson.Serialize(body), System.Text.Encoding.UTF8, "application/json");
        using var response = http.PostAsync(path, content).GetAwaiter().GetResult();
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    private static Launched Launch(string exe, Dictionary<string, string> env, string home, out double firstFrameMs)
    {
        // A fresh folder for each launch keeps Idle from taking a tree file left by an earlier run
        // for the current one.
        var inspect = Directory.CreateDirectory(Path.Combine(home, "inspect-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        var start = new ProcessStartInfo(exe, ["--inspect-dir", inspect]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var (k, v) in env) start.Environment[k] = v;
        var shown = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var serverReady = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Started before the process is, so the cost of creating the process counts towards the
        // first frame.
        var clock = Stopwatch.StartNew();
        var process = Process.Start(start)!;
        // The lines are dropped, but they must be read: a full pipe would block the app on its
        // next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            // Data is null when the stream closes, which becomes -1 and matches nothing. Otherwise
            // the text after the label is kept, and TrySetResult lets the first matching line win.
            int ready = e.Data?.IndexOf(EmbeddedServerStart.ReadyLabel, StringComparison.Ordinal) ?? -1;
            if (ready >= 0) serverReady.TrySetResult(e.Data![(ready + EmbeddedServerStart.ReadyLabel.Length)..]);
            int at = e.Data?.IndexOf(DesktopWindow.FirstFrameLabel, StringComparison.Ordinal) ?? -1;
            if (at >= 0) shown.TrySetResult(e.Data![(at + DesktopWindow.FirstFrameLabel.Length)..]);
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!shown.Task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("The app showed no first frame within 60 s.");
        firstFrameMs = clock.Elapsed.TotalMilliseconds;
        // The server's task is passed on possibly unfinished, as its line may come after the first
        // frame.
        return new Launched(process, inspect, shown.Task.Result, serverReady.Task);
    }

    private static double CpuSeconds(int pid)
    {
        // Fields 14 and 15 of /proc/PID/stat: user and system time in clock ticks (100 a second).
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The process name in parentheses may itself hold spaces or brackets, so the split starts
        // two characters after the last ")". Index 0 is then field 3, which puts fields 14 and 15
        // at 11 and 12; 250 and 50 ticks give 3.0 s.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    private static string RepoRoot()
    {
        // Climbs from the bench's own output folder, so the result does not depend on the working
        // directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zelvora.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Zelvora.slnx not found above the bench.");
    }

    private sealed class Launched(Process process, string inspectDirectory, string ownFirstFrame, Task<string> serverReady) : IDisposable
    {
        public Process Process { get; } = process;
        public string InspectDirectory { get; } = inspectDirectory;
        public string OwnFirstFrame { get; } = ownFirstFrame;

        /// <summary>The time the app logged for its embedded server to be ready, waiting up to 60 s for the line.</summary>
        public string WaitForServer() => serverReady.Wait(TimeSpan.FromSeconds(60)) ? serverReady.Result : "(not within 60 s)";

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
                // Kill returns before the process is gone; the wait lets it release its files
                // before the next launch or the delete of the home.
                Process.WaitForExit(10_000);
            }
            Process.Dispose();
        }
    }
}
