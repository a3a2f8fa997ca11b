using System.Runtime.InteropServices;
using Zelvora.Engine;
using Zelvora.Platform.Desktop;
using Zelvora.Platform.Desktop.Sleep;

namespace Zelvora.Desktop.Hosting;

/// <summary>One run of the app: opens the window, wires what needs it, runs frames, then shuts down what it started.</summary>
public sealed class AppRun
{
    private readonly GameEngine _engine;
    private readonly LaunchOptions _options;

    public AppRun(GameEngine engine, LaunchOptions options)
    {
        _engine = engine;
        _options = options;
    }

    private void RequestQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        _engine.MainThread.Post(_engine.Quit);
    }

    private bool Publish(EmbeddedServerStart server)
    {
        try
        {
            var options = LaunchOptions.Current with { ServerUrl = server.WaitForApi().ToString(), ServerIsEmbedded = true };
            LaunchOptions.Current = options;
            _engine.Services.Set(options);
            return true;
        }
        catch (Exception e)
        {
            _engine.Log.Error($"The embedded server did not start: {e.Message}");
            return false;
        }
    }

    public int Run(string scene)
    {
        using var server = _options.ServerUrl == null ? EmbeddedServerStart.Begin(EmbeddedServerStart.DataFolder(_engine.Folders), _engine.Log) : null;
        using var window = new DesktopWindow(_engine);
        if (server != null && !Publish(server)) return 1;
        var inspector = _options.InspectDirectory is { } dir ? new InspectorTrigger(dir, () => "{}", _engine.Log) : null;
        if (inspector != null) window.AfterFrame += inspector.Poll;
        using var sleep = new SleepInhibition(_engine.Screen, [new XdgScreensaverInhibitor(() => window.X11WindowId)], _engine.Log);
        // A terminal's Ctrl+C or a session's SIGTERM closes the app the same way the window's close button does.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        _engine.LoadNow(scene);
        window.Run();
        _engine.Log.Info("Zelvora closed.");
        return 0;
    }
}
