using System.Runtime.InteropServices;
using Zelvora.App.Core;
using Zelvora.Engine;
using Zelvora.Engine.UI;
using Zelvora.Platform.Desktop;
using Zelvora.Platform.Desktop.Sleep;
using Zelvora.Platform.Net;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// One run of the app: starts the embedded server while the window opens, fixes the app's settings once the server's
/// address is known (its database may still be in the making), runs frames, then shuts down what it started, the window
/// before the server.
/// </summary>
public sealed class AppRun
{
    private readonly GameEngine _engine;
    private readonly LaunchOptions _options;
    private bool _serverFailed;

    public AppRun(GameEngine engine, LaunchOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Runs the app; the process exit code (2 for an unknown scene, 1 when the window or the embedded server fails).</summary>
    public int Run()
    {
        // A terminal's Ctrl+C or a session's SIGTERM closes the app the way the window's close button does, even
        // while it is still starting: the request waits in the main-thread queue for the first frame.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        using var server = _options.ServerUrl == null ? EmbeddedServerStart.Begin(EmbeddedServerStart.DataFolder(_engine.Folders), _engine.Log) : null;
        using var window = OpenWindow();
        if (window == null) return 1;
        _engine.Services.TryGet<LinkDelivery>()?.Attach(window);
        window.PresentBlankUntil(() => server == null || server.IsDone, FirstColour);
        var serverUrl = server == null ? _options.ServerUrl : Publish(server);
        if (serverUrl == null) return 1;
        var shortLinkKey = server?.ShortLinkApiKey ?? Environment.GetEnvironmentVariable(BuildSettings.ShortLinkKeyVariable) ?? "";
        BuildSettings.Use(BuildSettings.ForServer(serverUrl, shortLinkKey).WithEnvironment(Environment.GetEnvironmentVariable));
        using var crashes = CrashReporting.Start(_engine);
        using var push = PushServices.Start(_engine);
        using var screenRecorder = new WindowScreenRecorder(_engine, window);
        _engine.Services.Set<Platform.ScreenRecording.IScreenRecorder>(screenRecorder);

        // The app's requests wait while the embedded server makes its database, rather than timing out on it.
        if (server != null) _engine.Services.Set<IHttpService>(new HttpService(_engine.MainThread, sendAfter: server.Ready));
        SceneCatalogue.Register(_engine);
        var scene = SceneCatalogue.StartScene(_engine, _options);
        if (!_engine.Scenes.Has(scene))
        {
            Console.Error.WriteLine($"Unknown scene '{scene}'. Scenes: {string.Join(", ", _engine.Scenes.Names.Order())}");
            return 2;
        }

        using var inspector = _options.InspectDirectory is { } dir ? new InspectorTrigger(dir, () => Inspector.ToJson(_engine), _engine.Log, _engine.Frames.Wake) : null;
        if (inspector != null) window.AfterFrame += inspector.Poll;
        using var sleep = new SleepInhibition(_engine.Screen, [new XdgScreensaverInhibitor(() => window.X11WindowId)], _engine.Log);
        server?.WhenReady(failure => _engine.MainThread.Post(() => StopIfFailed(failure)));
        _engine.LoadNow(scene);
        window.Run();
        _engine.Log.Info("Zelvora closed.");
        return _serverFailed ? 1 : 0;
    }

    // The first scene draws while the server sets up its database; a server that never will ends the run as one that
    // did not start at all.
    private void StopIfFailed(Exception? failure)
    {
        if (failure == null) return;
        _engine.Log.Error($"The embedded server did not start: {failure.Message}");
        _serverFailed = true;
        _engine.Quit();
    }

    // The splash is navy: starting on it, the window is navy from its first frame rather than black or white.
    private Engine.Rendering.Color FirstColour => _options.Scene == null && !_options.PartnerEdition ? Theme.Navy : DesktopWindow.CanvasBackground;

    private DesktopWindow? OpenWindow()
    {
        try
        {
            return new DesktopWindow(_engine, FirstColour);
        }
        catch (InvalidOperationException e)
        {
            _engine.Log.Error(e.Message);
            return null;
        }
    }

    private string? Publish(EmbeddedServerStart server)
    {
        try
        {
            var options = LaunchOptions.Current with { ServerUrl = server.WaitForApi().ToString(), ServerIsEmbedded = true };
            LaunchOptions.Current = options;
            _engine.Services.Set(options);
            return options.ServerUrl;
        }
        catch (Exception e)
        {
            _engine.Log.Error($"The embedded server did not start: {e.Message}");
            return null;
        }
    }

    private void RequestQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        _engine.MainThread.Post(_engine.Quit);
    }
}
