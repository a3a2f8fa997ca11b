using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Storage;
using Zelvora.Server;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// Starts the embedded server on loopback when no server is configured. It starts while the window opens; the host
/// waits only until it listens, since the app reads the server address when it starts. The database is created or
/// migrated meanwhile: the first scene draws while it is, and requests sent before it is done wait at the server.
/// </summary>
public sealed class EmbeddedServerStart : IDisposable
{
    /// <summary>Logged with the time the server took to start, its database created or migrated included.</summary>
    public const string ReadyLabel = "Embedded server ready in ";

    private readonly Task<EmbeddedServer> _listening;
    private readonly Log _log;
    private readonly System.Diagnostics.Stopwatch _since;

    private EmbeddedServerStart(Task<EmbeddedServer> listening, Log log, System.Diagnostics.Stopwatch since)
    {
        _listening = listening;
        _log = log;
        _since = since;
    }

    /// <summary>The embedded server keeps its database and storage in a folder of its own inside the app's data folder.</summary>
    public static string DataFolder(AppFolders folders) => Path.Combine(folders.Data, "server");

    public static EmbeddedServerStart Begin(string dataFolder, Log log)
    {
        Directory.CreateDirectory(dataFolder);
        var since = System.Diagnostics.Stopwatch.StartNew();
        var listening = Task.Run(() => EmbeddedServer.ListenAsync(dataFolder));
        return new EmbeddedServerStart(listening, log, since);
    }

    /// <summary>True once the server listens or has failed: <see cref="WaitForApi"/> no longer blocks.</summary>
    public bool IsDone => _listening.IsCompleted;

    /// <summary>The key of the server's short-link service, once <see cref="WaitForApi"/> has returned.</summary>
    public string ShortLinkApiKey => _listening.IsCompletedSuccessfully ? _listening.Result.ShortLinkApiKey : "";

    /// <summary>Waits until the server listens; its API address, or an exception saying why it did not start.</summary>
    public Uri WaitForApi()
    {
        var server = _listening.GetAwaiter().GetResult();
        _log.Info($"Embedded server on {server.BaseAddress} (data in {server.DataFolder}).");
        return server.ApiBase;
    }

    /// <summary>Done once the server answers requests, its database made; call after <see cref="WaitForApi"/> has returned.</summary>
    public Task Ready => _listening.Result.Ready;

    /// <summary>
    /// Calls <paramref name="done"/> once the server answers requests, with null, or with the reason it never will;
    /// on a thread of the pool. Call after <see cref="WaitForApi"/> has returned.
    /// </summary>
    public void WhenReady(Action<Exception?> done)
    {
        _listening.Result.Ready.ContinueWith(ready =>
        {
            _since.Stop();
            // The first start of a data folder creates the database: the launch benchmark tells that share from this.
            if (ready.IsCompletedSuccessfully) _log.Info($"{ReadyLabel}{_since.Elapsed.TotalMilliseconds:F0} ms");
            done(ready.Exception?.GetBaseException());
        }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        if (!_listening.IsCompletedSuccessfully) return;
        if (!_listening.Result.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10)))
            _log.Warning("Embedded server did not stop within 10 s.");
    }
}
