using Zelvora.App.Core;
using Zelvora.Engine;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Storage;
using Zelvora.Platform.Net;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>
/// The app headless with a manual clock: its own folders and preference store in a temp folder, the real HTTP
/// service, every scene registered. <see cref="Advance"/> lets each reply in flight arrive before the next frame,
/// so game time never runs ahead of the server.
/// </summary>
public sealed class AppHost : IDisposable
{
    private static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(20);
    private readonly TempFolder _folder = new();

    public AppHost()
    {
        Engine = new GameEngine();
        Engine.Log.AddSink(Log);
        Engine.Folders = AppFolders.UnderRoot(_folder.Path);
        Http = new HttpService(Engine.MainThread);
        Engine.Services.Set<IHttpService>(Http);
        Engine.Services.Set<IBrowserOpener>(Browser);
        AppScenes.Install(Engine);
    }

    public GameEngine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public HttpService Http { get; }
    public RecordingBrowser Browser { get; } = new();
    public string Folder => _folder.Path;

    /// <summary>Runs frames of 1/60 s for <paramref name="seconds"/>, waiting before each frame for replies in flight.</summary>
    public void Advance(double seconds)
    {
        long frames = Math.Max(1, (long)Math.Round(seconds * 60));
        for (long i = 0; i < frames; i++)
        {
            AwaitReplies();
            Engine.Tick(1f / 60);
        }
    }

    /// <summary>Runs frames whether or not replies are in flight: time passes while a server stays silent.</summary>
    public void AdvanceWithoutWaiting(double seconds) => Engine.Advance(seconds);

    /// <summary>Advances frame by frame until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void AdvanceUntil(Func<bool> condition, double maxSeconds = 30, string? what = null)
    {
        for (long i = 0; i < maxSeconds * 60; i++)
        {
            if (condition()) return;
            Advance(1.0 / 60);
        }
        Assert.Fail($"Not reached within {maxSeconds} s: {what ?? "condition"}");
    }

    public IEnumerable<string> LogLines => Log.Lines.Select(l => l.Text);

    private void AwaitReplies()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Http.InFlight > 0)
        {
            if (waited.Elapsed > ReplyWait) Assert.Fail("A request got no reply within 20 s of real time.");
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Http.Dispose();
        _folder.Dispose();
    }
}
