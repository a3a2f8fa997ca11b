using Zelvora.Engine.Diagnostics;
using Zelvora.Server;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// Starts the embedded server on loopback when no server is configured. It starts while the window opens, and the
/// host waits for it before the first scene, because the app reads the server address when it starts.
/// </summary>
public sealed class EmbeddedServerStart : IDisposable
{
    private readonly Task<EmbeddedServer> _starting;
    private readonly Log _log;

    private EmbeddedServerStart(Task<EmbeddedServer> starting, Log log)
    {
        _starting = starting;
        _log = log;
    }

    /// <summary>The embedded server's data: $XDG_DATA_HOME/zelvora/server (default ~/.local/share/zelvora/server).</summary>
    public static string DataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "zelvora", "server");
    }

    public static EmbeddedServerStart Begin(string dataFolder, Log log)
    {
        Directory.CreateDirectory(dataFolder);
        return new EmbeddedServerStart(Task.Run(() => EmbeddedServer.StartAsync(dataFolder)), log);
    }

    /// <summary>Waits for the server; its API address, or an exception saying why it did not start.</summary>
    public Uri WaitForApi()
    {
        var server = _starting.GetAwaiter().GetResult();
        _log.Info($"Embedded server on {server.BaseAddress} (data in {server.DataFolder}).");
        return server.ApiBase;
    }

    public void Dispose()
    {
        if (!_starting.IsCompletedSuccessfully) return;
        if (!_starting.Result.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10)))
            _log.Warning("Embedded server did not stop within 10 s.");
    }
}
