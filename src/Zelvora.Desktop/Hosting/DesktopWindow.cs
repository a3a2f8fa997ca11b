using System.Diagnostics;
using Raylib_cs;
using Zelvora.Desktop.Input;
using Zelvora.Desktop.Rendering;
using Zelvora.Desktop.Text;
using Zelvora.Engine;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// The Raylib window and its frame loop: each frame sizes the canvas to the window, lets the engine run one tick
/// (input, logic, then the UI drawing through the renderer) and presents. Closing the window quits the engine.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string Title = "Zelvora";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    private const int MinWidth = 270, MinHeight = 480;

    /// <summary>Around the canvas: a soft slate that sets the off-white canvas apart without glare.</summary>
    public static readonly Engine.Rendering.Color Letterbox = Engine.Rendering.Color.FromHex("#DDE3EA");

    /// <summary>Under the UI, so a scene that paints no background still reads as the app's light surface.</summary>
    public static readonly Engine.Rendering.Color CanvasBackground = Engine.Rendering.Color.FromHex("#F8FAFC");

    /// <summary>Starts the log line that says how long after the process started the first frame was shown.</summary>
    public const string FirstFrameLabel = "First frame shown ";

    /// <summary>Longest sleep without a wake: behaviours that poll another thread's state in their update still see it.</summary>
    public const double MaxSleepSeconds = 0.5;

    private readonly GameEngine _engine;
    private readonly CanvasTarget _canvas = new();
    private readonly Stopwatch _sinceLastTick = Stopwatch.StartNew();
    private readonly FrameWaker? _waker;
    private DrawList _before, _now;
    private bool _slept;
    private bool _open;
    private ulong? _x11Id;
    private bool _scenesDrawn;
    private readonly SubBufferCopy? _subBuffer;
    private readonly Stopwatch _sinceWholePresent = new();
    private readonly Stopwatch _sincePresent = Stopwatch.StartNew();
    private int _frameRateCap;

    // Without a compositor the X server may lose the window's pixels when something passes over it; a frame that
    // shows only its change leaves such a hole, so the whole picture is shown again at least this often.
    private const double WholePresentSeconds = 0.25;
    private readonly X11DesktopScale? _desktopScale = X11DesktopScale.Open();
    private bool _rescaled;

    /// <param name="firstFrame">The colour the canvas shows from the moment the window appears until the first scene draws.</param>
    public DesktopWindow(GameEngine engine, Engine.Rendering.Color? firstFrame = null)
    {
        _engine = engine;
        // Raylib carries on after its toolkit fails to reach the display and then crashes; say why and stop first.
        if (!X11WindowLookup.CanOpenDisplay())
            throw new InvalidOperationException($"Cannot open the X display '{Environment.GetEnvironmentVariable("DISPLAY")}': the window needs a running X server (or XWayland).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: on a software renderer it multiplies the cost of every pixel, and the kept off-screen
        // picture that partial redraws need has a single sample anyway. Hidden until it has its colour: the toolkit's
        // start-up would otherwise show a black window for a moment.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        _open = true;
        // Escape is the app's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window keeps its size in the desktop's own units: at a scale of 2 the default window is 1080 × 1920
        // pixels, and the canvas (text rasterised at its pixel size) is as sharp as the screen.
        ContentScale = DisplayScale();
        if (ContentScale != 1) Raylib.SetWindowSize(Scaled(DefaultWidth, ContentScale), Scaled(DefaultHeight, ContentScale));
        Raylib.SetWindowMinSize(Scaled(MinWidth, ContentScale), Scaled(MinHeight, ContentScale));
        FramesPerSecond = DisplayRate();
        FrameRateCap = FramesPerSecond;
        _subBuffer = SubBufferCopy.ForCurrentContext();

        Viewport = new WindowViewport();
        Viewport.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // A fresh window is black until something is presented, and the X server clears it to black again whenever
        // it maps or resizes it before the app has drawn: the server clears it to the first scene's colour instead.
        var first = firstFrame ?? CanvasBackground;
        X11WindowLookup.SetBackground(X11WindowId, first.R, first.G, first.B);
        PresentBlank(first);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        PresentBlank(first);
        Text = new TextEngine(Viewport, new FontLocator(), engine.Log);
        Renderer = new RaylibRenderer(Viewport, Text);
        Input = new RaylibInput(Viewport, engine.Input, engine.Frames, engine.Log);
        engine.Input.Clipboard = new RaylibClipboard();
        _before = new DrawList(Text);
        _now = new DrawList(Text);
        // The UI draws into the frame's list; the window draws from it what changed.
        engine.Services.Set<IRenderer>(_now);
        engine.Services.Set<ITextMeasurer>(Text);
        Grabber = new WindowFrameGrabber(() => new(Viewport.WindowWidth, Viewport.WindowHeight, ReadPixels()));
        engine.Services.Set<Platform.Capture.IFrameGrabber>(Grabber);
        SyncScreen();
        _waker = FrameWaker.For(X11WindowId);
        engine.Frames.Woken += WakeForEngine;
        PixelTexture.AnyWritten += WakeForPicture;
    }

    /// <summary>Frames a second while something moves: the display's refresh rate, 60 where it reports none.</summary>
    public int FramesPerSecond { get; }

    /// <summary>The list the UI draws the current frame into (the engine's renderer).</summary>
    public IRenderer FrameRenderer => _now;

    /// <summary>The picture as last drawn (window pixels, rows top to bottom, RGBA), read back from the kept target.</summary>
    public byte[] ReadPixels() => _canvas.ReadPixels();

    /// <summary>The kept picture as the driver holds it, to be turned upright off the frame loop; main thread, after a frame.</summary>
    internal KeptPicture CapturePicture() => _canvas.Capture();

    public WindowViewport Viewport { get; }
    public TextEngine Text { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }

    /// <summary>Reads the picture back for whoever asked during the frame, once the frame is drawn.</summary>
    public WindowFrameGrabber Grabber { get; }

    /// <summary>The X11 window id, for desktop tools that act on the window; 0 when there is none.</summary>
    public ulong X11WindowId => _x11Id is { } id and not 0 ? id : (_x11Id = X11WindowLookup.FindForProcess(Environment.ProcessId)).Value;

    /// <summary>Raised once a frame after the engine's tick, on the main thread (hooks such as the inspector trigger).</summary>
    public event Action? AfterFrame;

    /// <summary>Runs frames until the window is closed or the app quits.</summary>
    public void Run()
    {
        while (!_engine.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                _engine.Quit();
                break;
            }
            RunFrame();
        }
    }

    /// <summary>Brings the window in front of the others with the keyboard: a later launch has handed it a link.</summary>
    public void BringToFront()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    /// <summary>
    /// Presents frames of <paramref name="color"/> over the canvas until <paramref name="ready"/>: the app's first scene
    /// can only be drawn once the server is up, and until then a fresh window would show black and answer nothing.
    /// </summary>
    public void PresentBlankUntil(Func<bool> ready, Engine.Rendering.Color color)
    {
        do PresentBlank(color);
        while (!ready() && !Raylib.WindowShouldClose());
    }

    private void PresentBlank(Engine.Rendering.Color color)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(Letterbox));
        var c = Viewport.CanvasPixels;
        Raylib.DrawRectangleRec(new Rectangle(c.X, c.Y, c.Width, c.Height), RaylibRenderer.ToRaylib(color));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// One frame: input, the engine's tick recorded as a draw list, then the part of the picture that changed drawn and
    /// presented. A frame that changes nothing is not drawn; the window then sleeps until input, a wake from another
    /// thread or the time the engine next needs a frame, and draws at the display's rate while things move.
    /// </summary>
    public void RunFrame()
    {
        if (!_scenesDrawn)
        {
            _scenesDrawn = true;
            // From now on a clear shows the letterbox's colour for the moment until the next frame.
            X11WindowLookup.SetBackground(X11WindowId, Letterbox.R, Letterbox.G, Letterbox.B);
        }
        double delta = _sinceLastTick.Elapsed.TotalSeconds;
        _sinceLastTick.Restart();
        FollowScale();
        bool resized = SyncScreen();
        Input.Report();
        _now.Clear();
        _engine.Tick((float)delta);
        double untilNeeded = _engine.Frames.SecondsUntilNeeded();
        var whole = new Rect(0, 0, CanvasViewport.Width, CanvasViewport.Height);
        bool fresh = _canvas.EnsureSize(Viewport.WindowWidth, Viewport.WindowHeight);
        var dirty = fresh || resized || ForceFullRedraw ? whole : DrawList.Difference(_before, _now, whole);
        if (dirty is { } area || _slept)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (dirty is { } changed) Draw(changed, fresh || resized);
            // Woken from outside, after a resize or once in a while, the whole picture; otherwise only what changed.
            bool part = dirty != null && !_slept && !fresh && !resized && _sinceWholePresent.IsRunning
                && _sinceWholePresent.Elapsed.TotalSeconds < WholePresentSeconds && PresentChange();
            if (!part) _canvas.Present();
            long presented = Stopwatch.GetTimestamp();
            if (part) FinishWithoutSwap();
            else
            {
                Raylib.EndDrawing();
                _sinceWholePresent.Restart();
            }
            _sincePresent.Restart();
            LastPresentWasPartial = part;
            LastDrawCost = (Stopwatch.GetElapsedTime(start, presented), Stopwatch.GetElapsedTime(presented));
            _slept = false;
            if (FramesDrawn++ == 0) LogFirstFrame();
        }
        else
        {
            Idle(untilNeeded);
        }
        Grabber.CompleteIfAsked();
        (_before, _now) = (_now, _before);
        _engine.Services.Set<IRenderer>(_now);
        AfterFrame?.Invoke();
    }

    private void Draw(Rect area, bool whole)
    {
        _canvas.Begin();
        if (whole) Raylib.ClearBackground(RaylibRenderer.ToRaylib(Letterbox));
        Renderer.BeginCanvas();
        // Whole pixels, so the background laid under the change covers every pixel the clip lets through.
        var snapped = Viewport.SnapOut(area);
        _now.Replay(Renderer, snapped, CanvasBackground);
        Renderer.EndCanvas();
        _canvas.End();
        LastDrawnArea = snapped;
    }

    private bool PresentChange()
    {
        var px = Viewport.ToPixels(LastDrawnArea);
        int x = Math.Max(0, (int)MathF.Floor(px.X)), y = Math.Max(0, (int)MathF.Floor(px.Y));
        int right = Math.Min(_canvas.Width, (int)MathF.Ceiling(px.Right)), bottom = Math.Min(_canvas.Height, (int)MathF.Ceiling(px.Bottom));
        return right > x && bottom > y && _canvas.PresentPart(_subBuffer, x, y, right - x, bottom - y);
    }

    // What the library's end of a frame does, less the swap: keep to the frame rate, then read input.
    private void FinishWithoutSwap()
    {
        if (_frameRateCap > 0)
        {
            double left = (1.0 / _frameRateCap) - _sincePresent.Elapsed.TotalSeconds;
            if (left > 0) Raylib.WaitTime(left);
        }
        Raylib.PollInputEvents();
    }

    // Nothing to draw: wait for the next frame the display would show when something is due by then, or sleep until
    // input, a wake or the due time.
    private void Idle(double untilNeeded)
    {
        double wait = Math.Min(untilNeeded, MaxSleepSeconds);
        double period = 1.0 / FramesPerSecond;
        if (wait <= period || _waker == null)
        {
            double left = Math.Min(wait, period) - _sinceLastTick.Elapsed.TotalSeconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
            Raylib.PollInputEvents();
            return;
        }
        long sent = _waker.Sent;
        _waker.WakeIn(wait);
        Raylib.EnableEventWaiting();
        Raylib.PollInputEvents();
        Raylib.DisableEventWaiting();
        _waker.CancelTimed();
        // Woken from outside (input, the window uncovered), the kept picture is shown again, since the window's own
        // pixels may have been lost; woken by the waker, a frame that changes nothing shows nothing, so an idle
        // window's timed wakes cost no drawing. An uncovering that comes with a wake of ours waits for the next change.
        _slept = _waker.Sent == sent;
        Sleeps++;
    }

    /// <summary>Frames that drew and presented something; the rest slept or only read input.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Times the window slept waiting for input or a wake.</summary>
    public long Sleeps { get; private set; }

    /// <summary>
    /// What the last drawn frame cost: drawing the change into the kept picture and copying it to the window (a
    /// software renderer does the drawing when the copy needs it), then presenting (the buffer swap and, at a fixed
    /// rate, the wait for the next frame).
    /// </summary>
    public (TimeSpan DrawAndCopy, TimeSpan Present) LastDrawCost { get; private set; }

    /// <summary>The canvas area the last drawn frame redrew.</summary>
    public Rect LastDrawnArea { get; private set; }

    /// <summary>Most frames a second the loop draws (the display's rate at first); 0 draws as fast as it can, for measuring.</summary>
    public int FrameRateCap
    {
        get => _frameRateCap;
        set
        {
            _frameRateCap = Math.Max(0, value);
            Raylib.SetTargetFPS(_frameRateCap);
        }
    }

    /// <summary>The last drawn frame showed only its change rather than swapping the whole picture in.</summary>
    public bool LastPresentWasPartial { get; private set; }

    /// <summary>Redraws the whole canvas every frame, for measuring the worst case.</summary>
    public bool ForceFullRedraw { get; set; }

    private bool SyncScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        bool resized = w != Viewport.WindowWidth || h != Viewport.WindowHeight;
        if (resized) Viewport.Resize(w, h);
        if (resized && _rescaled) DropRasters();
        _engine.Screen.Width = w;
        _engine.Screen.Height = h;
        return resized;
    }

    /// <summary>The desktop's scale factor for the window's monitor (1 on a standard screen, 2 on a double-density one).</summary>
    public float ContentScale { get; private set; }

    // When the window's monitor reports another scale (moved to another screen, the setting changed), the window
    // keeps its size in desktop units: its pixels grow or shrink by the ratio, and the canvas is rasterised anew.
    private void FollowScale()
    {
        float scale = DisplayScale();
        if (Math.Abs(scale - ContentScale) < 0.01f) return;
        float ratio = scale / ContentScale;
        int w = Scaled(Raylib.GetScreenWidth(), ratio), h = Scaled(Raylib.GetScreenHeight(), ratio);
        ContentScale = scale;
        _rescaled = true;
        Raylib.SetWindowMinSize(Scaled(MinWidth, scale), Scaled(MinHeight, scale));
        Raylib.SetWindowSize(w, h);
        KeepOnMonitor(w, h);
        _engine.Log.Info($"Display scale {scale:0.##}: window {w} × {h}");
    }

    // A window grown in place can reach past the monitor's edge; it moves back as far as it fits.
    private static void KeepOnMonitor(int w, int h)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int mx = (int)origin.X, my = (int)origin.Y, mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var at = Raylib.GetWindowPosition();
        int x = Math.Max(mx, Math.Min((int)at.X, mx + mw - w)), y = Math.Max(my, Math.Min((int)at.Y, my + mh - h));
        if (x != (int)at.X || y != (int)at.Y) Raylib.SetWindowPosition(x, y);
    }

    // Read anew each frame: the toolkit takes the X desktop's scale only at start.
    private float DisplayScale()
    {
        float scale = _desktopScale?.Read() ?? Raylib.GetWindowScaleDPI().X;
        return float.IsFinite(scale) && scale > 0 ? Math.Clamp(scale, 0.5f, 4f) : 1f;
    }

    // Once the window has its new size, glyphs and icons are rasterised at the new pixel sizes; what was made at the
    // old scale will not be drawn again, so it goes at once rather than when idle.
    private void DropRasters()
    {
        _rescaled = false;
        Text.DropRasters();
        Icon.DropRasters();
    }

    private static int Scaled(int size, float scale) => (int)MathF.Round(size * scale);

    private void LogFirstFrame()
    {
        var sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _engine.Log.Info($"{FirstFrameLabel}{sinceLaunch.TotalMilliseconds:F0} ms after launch");
    }

    private static int DisplayRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is >= 30 and <= 360 ? rate : 60;
    }

    private void WakeForEngine() => _waker?.Wake();

    private void WakeForPicture() => _waker?.Wake();

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        PixelTexture.AnyWritten -= WakeForPicture;
        _engine.Frames.Woken -= WakeForEngine;
        _waker?.Dispose();
        _desktopScale?.Dispose();
        _canvas.Dispose();
        Renderer.Dispose();
        Text.Dispose();
        Raylib.CloseWindow();
    }
}
