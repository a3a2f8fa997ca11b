using System.Numerics;
using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Input;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.Testing;

/// <summary>
/// Runs scenes headless for tests: a manual clock (fixed frames of 1/<see cref="Fps"/> s), the approximate text
/// measurer, an in-memory clipboard and log. Everything the user does goes through the engine's input layer
/// (pointer moves, presses and releases, keys, typed text), never by calling handlers, and takes real frames.
/// </summary>
public sealed partial class SceneHarness
{
    public SceneHarness(int windowWidth = 540, int windowHeight = 960)
    {
        var log = new Log();
        log.AddSink(Logs);
        Engine = new GameEngine(log) { WallClock = new Engine.Timing.FixedTimeSource(new DateTime(2026, 1, 5, 9, 30, 0)) };
        Engine.Services.Set<ITextMeasurer>(new ApproximateTextMeasurer());
        Engine.Screen.Width = windowWidth;
        Engine.Screen.Height = windowHeight;
        Engine.Input.Clipboard = Clipboard;
        Ui = UiSystem.For(Engine);
    }

    public GameEngine Engine { get; }
    public UiSystem Ui { get; }
    public InputState Input => Engine.Input;
    public MemoryLogSink Logs { get; } = new();
    public MemoryClipboard Clipboard { get; } = new();
    public int Fps { get; set; } = 60;

    public IEnumerable<string> LogLines => Logs.Lines.Select(l => l.Text);

    public string ActiveScene => Engine.Scenes.ActiveSceneName;

    public SceneHarness Register(string name, Action<Scene> template)
    {
        Engine.Scenes.Register(name, template);
        return this;
    }

    /// <summary>Loads a scene now and runs one frame, so its objects have started and been laid out.</summary>
    public SceneHarness Load(string name)
    {
        if (!Engine.Scenes.Has(name)) throw new HarnessFailure($"No scene named \"{name}\" is registered (have: {string.Join(", ", Engine.Scenes.Names)}).");
        Engine.LoadNow(name);
        Frame();
        return this;
    }

    /// <summary>Builds a one-off scene from <paramref name="template"/> and loads it.</summary>
    public SceneHarness Start(Action<Scene> template, string name = "Test")
    {
        Register(name, template);
        return Load(name);
    }

    public void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(1f / Fps);
    }

    public void Advance(double seconds) => Engine.Advance(seconds, Fps);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="timeoutSeconds"/> of game frames, naming <paramref name="what"/>.</summary>
    public void AdvanceUntil(Func<bool> condition, double timeoutSeconds, string what)
    {
        long frames = (long)Math.Ceiling(timeoutSeconds * Fps);
        for (long i = 0; i <= frames; i++)
        {
            if (condition()) return;
            Frame();
        }
        throw new HarnessFailure($"Waited {timeoutSeconds:0.###} s for {what}, but it did not happen. Scene \"{ActiveScene}\"; last log lines:\n  "
            + string.Join("\n  ", Logs.Lines.TakeLast(8).Select(l => $"[{l.Level}] {l.Text}")));
    }

    /// <summary>Waits in real time (not frames) for work on other threads, such as server replies, running frames meanwhile.</summary>
    public async Task AdvanceUntilAsync(Func<bool> condition, TimeSpan timeout, string what)
    {
        // Counted pauses rather than a clock read: the frames themselves stay on the manual clock.
        const int pauseMs = 5;
        long pauses = (long)Math.Ceiling(timeout.TotalMilliseconds / pauseMs);
        for (long i = 0; !condition(); i++)
        {
            if (i >= pauses)
                throw new HarnessFailure($"Waited {timeout.TotalSeconds:0.#} s for {what}, but it did not happen. Scene \"{ActiveScene}\"; last log lines:\n  "
                    + string.Join("\n  ", Logs.Lines.TakeLast(8).Select(l => $"[{l.Level}] {l.Text}")));
            Frame();
            await Task.Delay(pauseMs);
        }
    }

    public bool LogContains(string fragment) => Logs.Contains(fragment);

    /// <summary>Overlapping siblings, children sticking out and texts that do not fit, on the screen as it is now.</summary>
    public List<string> LayoutProblems() => LayoutCheck.Problems(Ui);

    /// <summary>The inspector's JSON of the visible tree.</summary>
    public string InspectorJson() => Inspector.ToJson(Engine);
}
