using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Zelvora.Server.Hosting;

namespace Zelvora.Server;

/// <summary>The server running inside the desktop app's process, on 127.0.0.1 and a free port.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private bool _stopped;

    private EmbeddedServer(WebApplication app, Uri baseAddress, string dataFolder, string outboxFolder, IReadOnlyList<string> settingArguments, Task ready)
    {
        SettingArguments = settingArguments;
        _app = app;
        Ready = ready;
        BaseAddress = baseAddress;
        DataFolder = dataFolder;
        OutboxFolder = outboxFolder;
        Bucket = app.Services.GetRequiredService<Storage.IObjectStore>().DefaultBucket;
        ShortLinkApiKey = app.Services.GetRequiredService<ServerSettings>().ShortLinks.ApiKey;
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri BaseAddress { get; }

    /// <summary><see cref="BaseAddress"/> + "api/": the base the app's endpoint paths are joined to.</summary>
    public Uri ApiBase => new(BaseAddress, "api/");

    public string DataFolder { get; }

    /// <summary>The cloud-storage bucket served at <see cref="BaseAddress"/>: the app's "gs://{Bucket}/".</summary>
    public string Bucket { get; }

    /// <summary>
    /// Done once the database is made ready and the server answers requests; faulted with the reason when it could not
    /// be. Until then requests that reach it wait, so a caller may use the address from the moment it is known.
    /// </summary>
    public Task Ready { get; }

    /// <summary>The key its short-link service takes: drawn at each start unless the options name one, so no key is built in.</summary>
    public string ShortLinkApiKey { get; }

    /// <summary>Where the server writes outgoing mails as .eml files.</summary>
    public string OutboxFolder { get; }

    internal IServiceProvider Services => _app.Services;

    /// <summary>This server's settings as <c>--Key=value</c> arguments, for the operator command line to work on its database.</summary>
    public IReadOnlyList<string> SettingArguments { get; }

    private const string KeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    /// <summary>Starts the server and returns once it answers requests, its database created or migrated.</summary>
    public static async Task<EmbeddedServer> StartAsync(string dataDir, EmbeddedServerOptions? options = null, CancellationToken ct = default)
    {
        var server = await ListenAsync(dataDir, options, ct);
        try
        {
            await server.Ready;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }

        return server;
    }

    /// <summary>
    /// Starts the server and returns as soon as it listens, while its database is still being created or migrated in
    /// the background (see <see cref="Ready"/>): the desktop app learns the address without waiting for the database.
    /// </summary>
    public static async Task<EmbeddedServer> ListenAsync(string dataDir, EmbeddedServerOptions? options = null, CancellationToken ct = default)
    {
        options ??= new EmbeddedServerOptions();
        var dataFolder = Path.GetFullPath(dataDir);
        var outbox = Path.GetFullPath(options.OutboxFolder ?? Path.Combine(dataFolder, "outbox"));
        options.Settings.TryAdd("ShortLinks:ApiKey", System.Security.Cryptography.RandomNumberGenerator.GetString(KeyAlphabet, 39));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        // The embedded server is set by this call alone, not by whatever appsettings or environment the host process has.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection(Settings(dataFolder, outbox, options));
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole();
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        if (options.ExtraLogger is { } extra)
        {
            builder.Logging.AddProvider(extra);
        }
        // Set as the address setting, not as a Kestrel endpoint: the host settings were read before the sources were
        // cleared, and an endpoint would override their address with a warning at every start.
        builder.WebHost.UseKestrel().UseUrls($"http://127.0.0.1:{options.Port}");
        if (options.Clock is { } clock)
        {
            builder.Services.AddSingleton(clock);
        }

        // The process that embeds the server owns its signals: a Ctrl+C or SIGTERM closes the window first and then
        // stops the server, rather than cancelling a start still under way or stopping the server under open work.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        var settings = Settings(dataFolder, outbox, options);
        var database = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var app = ServerApp.Build(builder, database.Task);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                await ServerApp.InitialiseAsync(app, ct);
                database.SetResult();
            }
            catch (Exception e)
            {
                database.SetException(e);
            }
        }, CancellationToken.None);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, new Uri(bound.TrimEnd('/') + "/"), dataFolder, outbox, [.. settings.Where(s => s.Key != "ShortLinks:ApiKey").Select(s => $"--{s.Key}={s.Value}")], database.Task);
    }

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        // Stopping halfway through a migration would leave the database half made; the setup is let finish first.
        await Task.WhenAny(Ready, Task.Delay(Timeout.Infinite, ct));
        await _app.StopAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
    }

    private static Dictionary<string, string?> Settings(string dataFolder, string outbox, EmbeddedServerOptions options)
    {
        var settings = new Dictionary<string, string?>
        {
            ["DataFolder"] = dataFolder,
            ["Mail:OutboxFolder"] = outbox,
            // Only this machine reaches a server on loopback, and whoever runs it may make accounts at will.
            ["Accounts:MaxSignUpsPerClient"] = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Push:MaxInstallationsPerClient"] = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            // A user without provider accounts, and every test, signs in through the server's own provider.
            ["TestIdentityProvider:Enabled"] = "true",
        };
        if (options.PostgresConnectionString is { Length: > 0 } postgres)
        {
            settings["Database:Provider"] = "Postgres";
            settings["Database:PostgresConnectionString"] = postgres;
        }

        if (options.AppVersion is { } version)
        {
            settings["App:Version"] = version;
        }

        if (options.PasswordIterations is { } iterations)
        {
            settings["Accounts:PasswordIterations"] = iterations.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        foreach (var (key, value) in options.Settings)
        {
            settings[key] = value;
        }

        return settings;
    }
}

internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
