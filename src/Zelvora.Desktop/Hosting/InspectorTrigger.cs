using System.Diagnostics;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// Lets a test or a developer ask the running app for its visible tree: when DIR/request appears, DIR/tree.json is
/// written (whole, through a rename, so a reader never sees half a file) and the request is deleted.
/// </summary>
public sealed class InspectorTrigger : IDisposable
{
    public const string RequestFile = "request";
    public const string TreeFile = "tree.json";

    /// <summary>DIR/crash makes the frame loop throw, so tests can see a real crash reported at the next start.</summary>
    public const string CrashFile = "crash";

    // Looking for the file every frame would be a system call per frame for a feature used only by tests.
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(50);

    private readonly string _directory;
    private readonly Func<string> _dump;
    private readonly Log _log;
    private readonly Stopwatch _sinceLastLook = Stopwatch.StartNew();

    private readonly FileSystemWatcher? _watcher;
    private volatile bool _asked;

    /// <param name="wake">Wakes a sleeping window when a request appears, so it is answered at once.</param>
    public InspectorTrigger(string directory, Func<string> dump, Log log, Action? wake = null)
    {
        _directory = directory;
        _dump = dump;
        _log = log;
        Directory.CreateDirectory(directory);
        if (wake == null) return;
        _watcher = new FileSystemWatcher(directory, RequestFile) { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite };
        FileSystemEventHandler seen = (_, _) =>
        {
            _asked = true;
            wake();
        };
        _watcher.Created += seen;
        _watcher.Changed += seen;
        _watcher.Renamed += (_, _) =>
        {
            _asked = true;
            wake();
        };
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Called on the main thread between frames, where the tree is consistent.</summary>
    public void Poll()
    {
        if (!_asked && _sinceLastLook.Elapsed < PollInterval) return;
        _asked = false;
        _sinceLastLook.Restart();
        var crash = Path.Combine(_directory, CrashFile);
        if (File.Exists(crash))
        {
            File.Delete(crash);
            throw new InvalidOperationException("A crash was asked for through the inspector folder.");
        }

        var request = Path.Combine(_directory, RequestFile);
        if (!File.Exists(request)) return;
        try
        {
            var tree = Path.Combine(_directory, TreeFile);
            var temp = tree + ".tmp";
            File.WriteAllText(temp, _dump());
            File.Move(temp, tree, overwrite: true);
            File.Delete(request);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Inspector dump to {_directory} failed: {e.Message}");
        }
    }

    public void Dispose() => _watcher?.Dispose();
}
