using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Zelvora.EndToEnd.Harness;

/// <summary>
/// The real executable in a real window: started on the test display with its own data folders, driven through
/// xdotool, asked for its visible tree through the inspector folder, and closed with SIGTERM as a session would.
/// </summary>
public sealed partial class DesktopApp : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly StringBuilder _log = new();
    private readonly string _home;
    private readonly bool _ownsHome;

    public DesktopApp(TestDisplay display, params string[] args)
        : this(display, (DesktopApp?)null, args)
    {
    }

    /// <summary>
    /// A later run of the app on the folders of <paramref name="earlier"/>, which must have exited and keeps owning
    /// them: what a user sees on starting the app again.
    /// </summary>
    public DesktopApp(TestDisplay display, DesktopApp? earlier, params string[] args)
        : this(display, earlier, new Dictionary<string, string>(), args)
    {
    }

    /// <summary>A run with extra environment variables (for example ZELVORA_SERVER).</summary>
    public DesktopApp(TestDisplay display, IReadOnlyDictionary<string, string> environment, params string[] args)
        : this(display, null, environment, args)
    {
    }

    /// <summary>A later run of the app on the folders of <paramref name="earlier"/> (or a first run when null), with extra environment variables.</summary>
    public DesktopApp(TestDisplay display, DesktopApp? earlier, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        if (earlier is { _process.HasExited: false }) throw new InvalidOperationException("The earlier run is still going.");
        Display = display.Name;
        _ownsHome = earlier == null;
        _home = earlier?._home ?? Directory.CreateTempSubdirectory("zelvora-e2e-").FullName;
        InspectDirectory = Directory.CreateDirectory(Path.Combine(_home, "inspect")).FullName;
        var start = new ProcessStartInfo(RepoPaths.Executable)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--inspect-dir");
        start.ArgumentList.Add(InspectDirectory);
        start.Environment["DISPLAY"] = Display;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(_home, "cache");
        start.Environment.Remove("ZELVORA_SERVER");
        foreach (var (name, value) in environment) start.Environment[name] = value;
        _process = Process.Start(start) ?? throw new InvalidOperationException("The app did not start.");
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    /// <summary>
    /// A second launch of the executable on this run's folders while this run goes on, as a desktop starts it for a
    /// clicked link; waits for it to end and gives its exit code and output.
    /// </summary>
    public (int Code, string Output) LaunchBeside(params string[] args)
    {
        var start = new ProcessStartInfo(RepoPaths.Executable) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(_home, "cache");
        start.Environment.Remove("ZELVORA_SERVER");
        using var second = Process.Start(start) ?? throw new InvalidOperationException("The second launch did not start.");
        var output = second.StandardOutput.ReadToEndAsync();
        var errors = second.StandardError.ReadToEndAsync();
        if (!second.WaitForExit(Patience))
        {
            second.Kill(entireProcessTree: true);
            throw new TimeoutException("The second launch did not exit.");
        }
        return (second.ExitCode, output.Result + errors.Result);
    }

    public string Display { get; }
    public string InspectDirectory { get; }
    public int ProcessId => _process.Id;

    /// <summary>The folder that holds this run's data, config and cache folders.</summary>
    public string Home => _home;

    public string Log
    {
        get
        {
            lock (_log) return _log.ToString();
        }
    }

    /// <summary>The app's X window, once it is mapped; moved to the screen's corner so all of it is on screen.</summary>
    public string WaitForWindow()
    {
        var found = Until(() =>
        {
            int code = Tool.TryRun(Display, "xdotool", ["search", "--onlyvisible", "--pid", ProcessId.ToString(), "--name", "^Zelvora$"], out var output);
            return code == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
        }, "the Zelvora window to appear");
        Tool.Run(Display, "xdotool", "windowmove", found, "0", "0");
        Window = found;
        return found;
    }

    /// <summary>The window id found by <see cref="WaitForWindow"/>.</summary>
    public string Window { get; private set; } = "";

    /// <summary>A real click at window pixel (<paramref name="x"/>, <paramref name="y"/>), held for a few frames as a hand does.</summary>
    public void Click(float x, float y, int button = 1)
    {
        Tool.Run(Display, "xdotool", "mousemove", "--window", Window, ((int)x).ToString(), ((int)y).ToString());
        Thread.Sleep(100);
        Tool.Run(Display, "xdotool", "mousedown", button.ToString());
        Thread.Sleep(100);
        Tool.Run(Display, "xdotool", "mouseup", button.ToString());
    }

    /// <summary>A click whose press and release reach the window together, with no frame between them.</summary>
    public void QuickClick(float x, float y)
    {
        Tool.Run(Display, "xdotool", "mousemove", "--window", Window, ((int)x).ToString(), ((int)y).ToString());
        // Long enough for the window to draw the hover and fall asleep waiting for events.
        Thread.Sleep(1000);
        Tool.Run(Display, "xdotool", "mousedown", "1", "mouseup", "1");
    }

    /// <summary>X's button 8: the thumb button of a mouse, "back" in browsers.</summary>
    public const int BackButton = 8;

    /// <summary>
    /// Turns the wheel towards the user (content scrolls up) over window pixel (<paramref name="x"/>, <paramref name="y"/>),
    /// or away from the user with <paramref name="up"/>.
    /// </summary>
    public void Wheel(float x, float y, int notches, bool up = false)
    {
        Tool.Run(Display, "xdotool", "mousemove", "--window", Window, ((int)x).ToString(), ((int)y).ToString());
        for (int i = 0; i < notches; i++)
        {
            Tool.Run(Display, "xdotool", "click", up ? "4" : "5");
            Thread.Sleep(30);
        }
    }

    /// <summary>
    /// Types <paramref name="text"/> on the keyboard into the focused window. Letters missing from the keymap go
    /// through a key xdotool remaps for each of them; the pause lets the window see each new mapping (it reads them
    /// once a frame) before the press that needs it.
    /// </summary>
    public void Type(string text) => Tool.Run(Display, "xdotool", "type", "--delay", "200", text);

    /// <summary>Presses and releases a key by its X name ("BackSpace", "Escape", "ctrl+v").</summary>
    public void Key(string name) => Tool.Run(Display, "xdotool", "key", "--delay", "60", name);

    /// <summary>
    /// Types <paramref name="text"/> with no pause between keys, as a password manager typing for the user does; only
    /// letters the keymap has, since a remapped key needs the window to have seen the new mapping first.
    /// </summary>
    public void TypeBurst(string text) => Tool.Run(Display, "xdotool", "type", "--delay", "0", text);

    /// <summary>Presses and releases each key in turn with no pause between them.</summary>
    public void KeyBurst(params string[] names) => Tool.Run(Display, "xdotool", ["key", "--delay", "0", .. names]);

    public void Resize(int width, int height) => Tool.Run(Display, "xdotool", "windowsize", Window, width.ToString(), height.ToString());

    public Screenshot Screenshot(string name) => Harness.Screenshot.Take(Display, Window, name);

    /// <summary>Asks the running app for its visible tree and waits for the answer.</summary>
    public UiTree Inspect()
    {
        var request = Path.Combine(InspectDirectory, "request");
        var tree = Path.Combine(InspectDirectory, "tree.json");
        File.Delete(tree);
        File.WriteAllText(request, "");
        Until(() => File.Exists(tree) && !File.Exists(request) ? "" : null, "the inspector to answer");
        using var dump = JsonDocument.Parse(File.ReadAllText(tree));
        return new UiTree(dump);
    }

    /// <summary>
    /// Waits until <paramref name="probe"/> gives a value, for 30 s or <paramref name="patience"/>; fails with the app's
    /// log when it never does.
    /// </summary>
    public T Until<T>(Func<T?> probe, string what, Func<string>? lastSeen = null, TimeSpan? patience = null) where T : class
    {
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw new InvalidOperationException($"The app exited with {_process.ExitCode} while waiting for {what}.\n{Log}");
            if (probe() is { } value) return value;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"Timed out waiting for {what}{(lastSeen == null ? "" : "; last seen: " + lastSeen())}.\n{Log}");
    }

    /// <summary>Asks the app to close as the session does at log-out, and gives its exit code.</summary>
    public int Terminate()
    {
        if (!_process.HasExited) _ = SendSignal(ProcessId, 15);
        return WaitForExit("SIGTERM");
    }

    /// <summary>Clicks the window's close button, as far as the app can tell, and gives its exit code.</summary>
    public int CloseWindow()
    {
        WindowManagerClose.Send(Display, Convert.ToUInt64(Window, 10));
        return WaitForExit("the window's close button");
    }

    /// <summary>Waits for the app to end by itself and gives its exit code.</summary>
    public int WaitForExit() => WaitForExit("its own exit");

    private int WaitForExit(string what)
    {
        if (!_process.WaitForExit(Patience)) throw new TimeoutException($"The app did not close on {what}.\n{Log}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _ = SendSignal(ProcessId, 15);
            if (!_process.WaitForExit(TimeSpan.FromSeconds(10))) _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
        if (!_ownsHome) return;
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a dying child; the temp folder is cleaned by the system later.
        }
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (_log) _log.AppendLine(line);
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);
}
