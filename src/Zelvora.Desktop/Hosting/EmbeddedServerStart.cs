using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Storage;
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

    /// <summary>The embedded server keeps its database and storage in a folder of its own inside the app's data folder.</summary>
    public static string DataFolder(AppFolders folders) => Path.Combine(folders.Data, "server");

    public static EmbeddedServerStart Begin(string dataFolder, Log log)
    {
        Directory.CreateDirectory(dataFolder);
        return new EmbeddedServerStart(Task.Run(() => EmbeddedServer.StartAsync(dataFolder)), log);
    }

    /// <summary>True once the server is up or has failed: <see cref="WaitForApi"/> no longer blocks.</summary>
    public bool IsDone => _starting.IsCompleted;

    /// <summary>The key of the server's short-link service, once <see cref="WaitForApi"/> has returned.</summary>
    public string ShortLinkApiKey => _starting.IsCompletedSuccessfully ? _starting.Result.ShortLinkApiKey : "";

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
