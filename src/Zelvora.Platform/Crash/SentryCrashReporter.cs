using Sentry;
using Sentry.Protocol;

namespace Zelvora.Platform.Crash;

/// <summary>
/// The crash reporter on the maintained SDK: every report is written to the queue folder first and sent from
/// there, so a report made as the process dies, or while offline, goes out at the next start.
/// </summary>
public sealed class SentryCrashReporter : ICrashReporter, IDisposable
{
    private readonly CrashReporterOptions _options;
    private readonly object _gate = new();
    private SentryClient? _client;
    private bool _closed;

    public SentryCrashReporter(CrashReporterOptions options) => _options = options;

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(Check);

    private DependencyStatus Check()
    {
        if (string.IsNullOrWhiteSpace(_options.Dsn)) return DependencyStatus.UnavailableMissing;
        if (!Uri.TryCreate(_options.Dsn, UriKind.Absolute, out var dsn) || dsn.Scheme is not ("http" or "https") || dsn.UserInfo.Length == 0
            || dsn.Segments.Length < 2)
        {
            return DependencyStatus.UnavailableInvalid;
        }

        try
        {
            Directory.CreateDirectory(_options.QueueFolder);
            var probe = Path.Combine(_options.QueueFolder, ".write-check");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
    }

    public void Initialise() => Client();

    public void ReportHandled(Exception exception) => Client()?.CaptureEvent(new SentryEvent(exception) { Level = SentryLevel.Error });

    public void ReportUnhandled(Exception exception, string mechanism)
    {
        // Runs on the dying thread or the finalizer: anything thrown from here would abort the process it reports on.
        try
        {
            exception.Data[Mechanism.HandledKey] = false;
            exception.Data[Mechanism.MechanismKey] = mechanism;
            var client = Client();
            if (client is null) return;
            client.CaptureEvent(new SentryEvent(exception) { Level = SentryLevel.Fatal });
            // The queue is written by the SDK's worker; the process must not end before it is.
            client.FlushAsync(_options.FatalWriteTimeout).GetAwaiter().GetResult();
        }
        catch (Exception failure)
        {
            Console.Error.WriteLine($"Crash report not written: {failure.GetType().Name}: {failure.Message}");
        }
    }

    public Task FlushAsync(TimeSpan timeout) => Client()?.FlushAsync(timeout) ?? Task.CompletedTask;

    private SentryClient? Client()
    {
        lock (_gate)
        {
            if (_client is not null) return _client;
            // After shutdown a late report (the finalizer's unobserved tasks) must not start a client at exit.
            if (_closed) return null;
            if (Check() != DependencyStatus.Available) return null;
            var dsn = new Uri(_options.Dsn);
            _client = new SentryClient(new SentryOptions
            {
                // The SDK keeps its queue in a folder named after the address, and the embedded server's port changes
                // at every start: it sees one fixed host, and the handler sends to the address in force.
                Dsn = new UriBuilder(dsn) { Host = QueueHost, Port = -1 }.Uri.AbsoluteUri,
                CreateHttpMessageHandler = () => new IntakeAddress(dsn),
                Release = _options.Release,
                CacheDirectoryPath = _options.QueueFolder,
                AutoSessionTracking = false,
                SendDefaultPii = false,
                IsGlobalModeEnabled = true,
                // Starting the app must not wait for old reports to go out; they go out in the background.
                InitCacheFlushTimeout = TimeSpan.Zero,
                AttachStacktrace = true,
            });
            return _client;
        }
    }

    private const string QueueHost = "crash-intake.invalid";

    private sealed class IntakeAddress(Uri dsn) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            if (request.RequestUri is { Host: QueueHost } uri)
            {
                request.RequestUri = new UriBuilder(uri) { Scheme = dsn.Scheme, Host = dsn.Host, Port = dsn.Port }.Uri;
            }

            return base.SendAsync(request, ct);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _client?.FlushAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
            (_client as IDisposable)?.Dispose();
            _client = null;
            _closed = true;
        }
    }
}
