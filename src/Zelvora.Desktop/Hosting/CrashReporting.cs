using Zelvora.App.Core;
using Zelvora.Engine;
using Zelvora.Platform.Crash;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// Starts crash capture as soon as the server's address is known: reports go to its intake (or to
/// <see cref="CrashReporterOptions.DsnVariable"/>) and wait in the data folder's crash-queue/ until sent.
/// </summary>
internal sealed class CrashReporting : IDisposable
{
    private readonly SentryCrashReporter _reporter;
    private readonly IDisposable _capture;

    private CrashReporting(GameEngine engine, string serverRoot)
    {
        _reporter = new SentryCrashReporter(new CrashReporterOptions
        {
            Dsn = CrashReporterOptions.DsnFor(serverRoot, Environment.GetEnvironmentVariable),
            QueueFolder = Path.Combine(engine.Folders.Data, "crash-queue"),
            Release = ZLV_Backend.CurrentAndroidVersion,
        });
        engine.Services.Set<ICrashReporter>(_reporter);
        // Exceptions the engine caught in a hook, a step or a delayed call are reported as handled.
        engine.ReportException = _reporter.ReportHandled;
        _capture = CrashCapture.Install(_reporter);
    }

    public static CrashReporting Start(GameEngine engine) => new(engine, BuildSettings.Current.ServerAddress);

    public void Dispose()
    {
        _capture.Dispose();
        _reporter.Dispose();
    }
}
