using Zelvora.Engine.Core;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Input;
using Zelvora.Engine.Steps;
using Zelvora.Engine.Storage;
using Zelvora.Engine.Timing;

namespace Zelvora.Engine;

/// <summary>
/// One running app: clock, scenes, delayed calls, steps and the main-thread queue, advanced by <see cref="Tick"/>.
/// A frame runs: input → starts → updates → steps → due delayed calls → main-thread queue → scene load → layout and draw.
/// The desktop host calls <see cref="Tick"/> with real frame times; tests call <see cref="Advance"/> with a manual clock.
/// </summary>
public sealed class GameEngine
{
    // Flow-local first, so tests running side by side each see their own engine; the process-wide value serves threads
    // that did not come from the engine's own flow (the desktop runs a single engine, so both agree there).
    private static readonly AsyncLocal<GameEngine?> FlowCurrent = new();
    private static GameEngine? _current;
    private readonly List<Behaviour> _updating = new();
    private bool _inFrame;
    private AppFolders? _folders;
    private PreferenceStore? _preferences;

    public GameEngine(Log? log = null)
    {
        Log = log ?? new Log();
        Clock = new GameClock();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Steps = new StepRunner(this);
        MainThread = new MainThreadQueue(this);
        Frames = new FrameDemand(this);
        Scenes = new SceneManager(this);
        // First on the input phase, so the frame's input is latched before anything reads it.
        Input = new InputState(this);
        MakeCurrent();
    }

    /// <summary>The engine most recently created; static facades of the app reach their engine through it.</summary>
    public static GameEngine Current => FlowCurrent.Value ?? _current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => (FlowCurrent.Value ?? _current) != null;

    /// <summary>The live single instances of this engine, by type (see <see cref="SingleInstance{T}"/>).</summary>
    internal Dictionary<Type, Behaviour> SingleInstances { get; } = new();

    public Log Log { get; }
    public GameClock Clock { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public StepRunner Steps { get; }
    public MainThreadQueue MainThread { get; }

    /// <summary>When the next frame is needed, for a host that sleeps while nothing changes.</summary>
    public FrameDemand Frames { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public ServiceRegistry Services { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public ITimeSource WallClock { get; set; } = new SystemTimeSource();

    /// <summary>The app's folders; the user's XDG folders unless the host or a test sets others before first use.</summary>
    public AppFolders Folders
    {
        get => _folders ??= AppFolders.FromEnvironment();
        set => _folders = value;
    }

    /// <summary>The preference store; by default the file in <see cref="Folders"/>' config folder, opened on first use.</summary>
    public PreferenceStore Preferences
    {
        get => _preferences ??= new PreferenceStore(Folders.PreferencesFile, Log);
        set => _preferences = value;
    }

    /// <summary>Sends the log to standard error (or <paramref name="stderr"/>) and to the rotating file in the data folder's logs/.</summary>
    public void AddStandardLogSinks(TextWriter? stderr = null)
    {
        Log.AddSink(stderr == null ? new StderrLogSink() : new StderrLogSink(stderr));
        Log.AddSink(new RotatingFileLogSink(Folders.Logs, new DelegateTimeSource(() => WallClock.Now)));
    }

    /// <summary>Handled exceptions from hooks, delayed calls and steps go here too (the crash reporter listens).</summary>
    public Action<Exception>? ReportException { get; set; }

    /// <summary>Reads input for the frame (the UI toolkit hooks in here).</summary>
    public event Action? InputPhase;

    /// <summary>Lays out and draws the frame once its logic has run.</summary>
    public event Action? LatePhase;

    public event Action? Quitting;

    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Guarded("quit", Quitting);
        // Deletions are not flushed when made; whatever is still pending reaches the disk on the way out.
        _preferences?.Flush();
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled time.</summary>
    public void Tick(float deltaSeconds)
    {
        MakeCurrent();
        _inFrame = true;
        try
        {
            RunFrame(deltaSeconds);
        }
        finally
        {
            _inFrame = false;
        }
    }

    private void RunFrame(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        Guarded("input", InputPhase);
        Lifecycle.RunPendingStarts();
        CollectUpdating();
        RunUpdates();
        Steps.Tick();
        Scheduler.RunDue();
        MainThread.Drain();
        Lifecycle.RunPendingStarts();
        Scenes.ApplyPendingLoad();
        Guarded("layout", LatePhase);
    }

    /// <summary>Runs frames of 1/<paramref name="fps"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Advance(double seconds, int fps = 60)
    {
        float step = 1f / fps;
        long frames = Math.Max(1, (long)Math.Round(seconds * fps));
        for (long i = 0; i < frames; i++) Tick(step);
    }

    /// <summary>
    /// Loads <paramref name="scene"/> now, as a frame boundary does; for hosts and tests starting a scene. Called from
    /// inside a frame it waits for the frame's end like any load, so no object is destroyed under a running hook.
    /// </summary>
    public void LoadNow(string scene)
    {
        Scenes.Load(scene);
        if (!_inFrame) Scenes.ApplyPendingLoad();
    }

    private void MakeCurrent()
    {
        FlowCurrent.Value = this;
        _current = this;
    }

    private void RunUpdates()
    {
        foreach (var b in _updating)
        {
            if (!b.IsActiveAndEnabled || !b.Started) continue;
            // Not through Lifecycle.Guard: a delegate per behaviour per frame is garbage the frame loop can do without.
            try
            {
                b.Update();
            }
            catch (Exception e)
            {
                Lifecycle.Report(b, "Update", e);
            }
        }
        _updating.Clear();
    }

    // A snapshot, so an update that adds, moves or destroys objects cannot disturb the walk; newcomers update next frame.
    // Index loops: a foreach over the read-only list views would allocate an enumerator per object every frame.
    private void CollectUpdating()
    {
        var roots = Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++) CollectUpdating(roots[i]);
    }

    private void CollectUpdating(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b) _updating.Add(b);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectUpdating(children[i]);
    }

    private void Guarded(string phase, Action? handlers)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                Fail($"{phase} failed", e);
            }
        }
    }

    /// <summary>Logs a failure that must not stop the frame loop and hands it to the crash reporter.</summary>
    internal void Fail(string what, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Log.Error($"{what}: {inner}");
        try
        {
            ReportException?.Invoke(inner);
        }
        catch (Exception reportFailure)
        {
            Log.Error($"exception report failed: {reportFailure}");
        }
    }
}
