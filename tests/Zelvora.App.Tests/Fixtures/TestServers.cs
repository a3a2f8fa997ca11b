using Zelvora.Server;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>The embedded server in-process on loopback with its data in a temp folder, as the desktop app runs it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly TempFolder _folder;

    private TestServer(EmbeddedServer server, TempFolder folder)
    {
        Server = server;
        _folder = folder;
    }

    public EmbeddedServer Server { get; }

    /// <summary>"http://127.0.0.1:PORT/"</summary>
    public string Address => Server.BaseAddress.AbsoluteUri;

    public string ApiBase => Server.ApiBase.AbsoluteUri;

    public static async Task<TestServer> StartAsync(string? appVersion = null)
    {
        var folder = new TempFolder("zelvora-server");
        // Few iterations keep sign-ups in fixtures fast; the hash itself is the server's own concern and tested there.
        var options = new EmbeddedServerOptions { AppVersion = appVersion, PasswordIterations = 1000 };
        return new TestServer(await EmbeddedServer.StartAsync(folder.Path, options), folder);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        _folder.Dispose();
    }
}

/// <summary>
/// The one server whose address the app's static configuration is built from, started the first time anything
/// reads that configuration and stopped when the test process ends.
/// </summary>
public static class SharedServer
{
    private static readonly Lazy<TestServer> Instance = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    public static TestServer Server => Instance.Value;

    private static TestServer Start()
    {
        // Off the test's synchronisation context, so the blocking wait cannot deadlock an async test.
        var server = Task.Run(() => TestServer.StartAsync()).GetAwaiter().GetResult();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return server;
    }
}
