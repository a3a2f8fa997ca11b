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
    /// <summary>Logged with the time the server took to start, its database created or migrated included.</summary>
    public const string ReadyLabel = "Embedded server ready in ";

    private readonly Task<EmbeddedServer> _starting;
    private readonly Log _log;
    private readonly System.Diagnostics.Stopwatch _since;

    private EmbeddedServerStart(Task<EmbeddedServer> starting, Log log, System.Diagnostics.Stopwatch since)
    {
        _starting = starting;
        _log = log;
        _since = since;
    }

    /// <summary>The embedded server keeps its database and storage in a folder of its own inside the app's data folder.</summary>
    public static string DataFolder(AppFolders folders) => Path.Combine(folders.Data, "server");

    public static EmbeddedServerStart Begin(string dataFolder, Log log)
    {
        Directory.CreateDirectory(dataFolder);
        var since = System.Diagnostics.Stopwatch.StartNew();
        var starting = Task.Run(async () =>
        {
            var server = await EmbeddedServer.StartAsync(dataFolder);
            since.Stop();
            return server;
        });
        return new EmbeddedServerStart(starting, log, since);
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
        // The first start of a data folder creates the database: the launch benchmark tells that share from this.
        _log.Info($"{ReadyLabel}{_since.Elapsed.TotalMilliseconds:F0} ms");
        return server.ApiBase;
    }

    public void Dispose()
    {
        if (!_starting.IsCompletedSuccessfully) return;
        if (!_starting.Result.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10)))
            _log.Warning("Embedded server did not stop within 10 s.");
    }
}
