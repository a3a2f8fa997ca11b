using Zelvora.Engine;
using Zelvora.Engine.Storage;
using Zelvora.Platform.Net;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>
/// The app headless on the scene harness: its own folders and preference store in a temp folder, the real HTTP
/// service, every scene registered. <see cref="Advance"/> lets each reply in flight arrive before the next frame,
/// so game time never runs ahead of the server.
/// </summary>
public sealed class AppHost : IDisposable
{
    private static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(20);
    private readonly TempFolder? _folder;

    public AppHost()
        : this(null)
    {
    }

    /// <summary>A later run of the app on the folders of <paramref name="earlier"/>, which keeps owning them.</summary>
    public AppHost(AppHost? earlier)
    {
        if (earlier == null) _folder = new TempFolder();
        Folder = earlier?.Folder ?? _folder!.Path;
        Engine.Folders = AppFolders.UnderRoot(Folder);
        Http = new HttpService(Engine.MainThread);
        Engine.Services.Set<IHttpService>(Http);
        Engine.Services.Set<IBrowserOpener>(Browser);
        AppScenes.Install(Engine);
    }

    public SceneHarness Harness { get; } = new();
    public GameEngine Engine => Harness.Engine;
    public HttpService Http { get; }
    public RecordingBrowser Browser { get; } = new();
    public string Folder { get; }
    public IEnumerable<string> LogLines => Harness.LogLines;

    public void Load(string scene) => Harness.Load(scene);

    /// <summary>Runs frames of 1/60 s for <paramref name="seconds"/>, waiting before each frame for replies in flight.</summary>
    public void Advance(double seconds)
    {
        long frames = Math.Max(1, (long)Math.Round(seconds * Harness.Fps));
        for (long i = 0; i < frames; i++)
        {
            AwaitReplies();
            Harness.Frame();
        }
    }

    /// <summary>Runs frames whether or not replies are in flight: time passes while a server stays silent.</summary>
    public void AdvanceWithoutWaiting(double seconds) => Harness.Advance(seconds);

    /// <summary>Advances frame by frame until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void AdvanceUntil(Func<bool> condition, double maxSeconds, string what)
    {
        for (long i = 0; i < maxSeconds * Harness.Fps; i++)
        {
            if (condition()) return;
            Advance(1.0 / Harness.Fps);
        }
        if (!condition()) throw new HarnessFailure($"Not reached within {maxSeconds} s: {what}");
    }

    private void AwaitReplies()
    {
        // Counted pauses: the frames stay on the manual clock while the server works in real time.
        const int pauseMs = 1;
        for (long i = 0; Http.InFlight > 0; i++)
        {
            if (i * pauseMs > ReplyWait.TotalMilliseconds) throw new HarnessFailure("A request got no reply within 20 s.");
            Thread.Sleep(pauseMs);
        }
    }

    public void Dispose()
    {
        Http.Dispose();
        _folder?.Dispose();
    }
}
