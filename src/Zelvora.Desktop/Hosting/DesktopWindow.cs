using Raylib_cs;
using Zelvora.Desktop.Input;
using Zelvora.Desktop.Rendering;
using Zelvora.Desktop.Text;
using Zelvora.Engine;
using Zelvora.Engine.Rendering;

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
    public const int FramesPerSecond = 60;

    /// <summary>Around the canvas: a soft slate that sets the off-white canvas apart without glare.</summary>
    public static readonly Engine.Rendering.Color Letterbox = Engine.Rendering.Color.FromHex("#DDE3EA");

    /// <summary>Under the UI, so a scene that paints no background still reads as the app's light surface.</summary>
    public static readonly Engine.Rendering.Color CanvasBackground = Engine.Rendering.Color.FromHex("#F8FAFC");

    private readonly GameEngine _engine;
    private bool _open;
    private ulong? _x11Id;
    private bool _scenesDrawn;

    /// <param name="firstFrame">The colour the canvas shows from the moment the window appears until the first scene draws.</param>
    public DesktopWindow(GameEngine engine, Engine.Rendering.Color? firstFrame = null)
    {
        _engine = engine;
        // Raylib carries on after its toolkit fails to reach the display and then crashes; say why and stop first.
        if (!X11WindowLookup.CanOpenDisplay())
            throw new InvalidOperationException($"Cannot open the X display '{Environment.GetEnvironmentVariable("DISPLAY")}': the window needs a running X server (or XWayland).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until it has its colour: the toolkit's start-up would otherwise show a black window for a moment.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        _open = true;
        // Escape is the app's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(FramesPerSecond);
        // A fresh window is black until something is presented, and the X server clears it to black again whenever
        // it maps or resizes it before the app has drawn: the server clears it to the first scene's colour instead.
        Viewport = new WindowViewport();
        Viewport.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var first = firstFrame ?? CanvasBackground;
        X11WindowLookup.SetBackground(X11WindowId, first.R, first.G, first.B);
        PresentBlank(first);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        PresentBlank(first);
        Text = new TextEngine(Viewport, new FontLocator(), engine.Log);
        Renderer = new RaylibRenderer(Viewport, Text);
        Input = new RaylibInput(Viewport, engine.Input);
        engine.Input.Clipboard = new RaylibClipboard();
        engine.Services.Set<IRenderer>(Renderer);
        engine.Services.Set<ITextMeasurer>(Text);
        SyncScreen();
    }

    public WindowViewport Viewport { get; }
    public TextEngine Text { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }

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
        SyncScreen();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(Letterbox));
        var c = Viewport.CanvasPixels;
        Raylib.DrawRectangleRec(new Rectangle(c.X, c.Y, c.Width, c.Height), RaylibRenderer.ToRaylib(color));
        Raylib.EndDrawing();
    }

    /// <summary>One frame: input, the engine's tick with the UI drawing, presentation.</summary>
    public void RunFrame()
    {
        if (!_scenesDrawn)
        {
            _scenesDrawn = true;
            // From now on a clear shows the letterbox's colour for the moment until the next frame.
            X11WindowLookup.SetBackground(X11WindowId, Letterbox.R, Letterbox.G, Letterbox.B);
        }
        SyncScreen();
        Input.Report();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(Letterbox));
        Renderer.BeginCanvas();
        Raylib.DrawRectangleRec(
            new Rectangle(Viewport.CanvasPixels.X, Viewport.CanvasPixels.Y, Viewport.CanvasPixels.Width, Viewport.CanvasPixels.Height),
            RaylibRenderer.ToRaylib(CanvasBackground));
        _engine.Tick(Raylib.GetFrameTime());
        Renderer.EndCanvas();
        Raylib.EndDrawing();
        AfterFrame?.Invoke();
    }

    private void SyncScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w != Viewport.WindowWidth || h != Viewport.WindowHeight) Viewport.Resize(w, h);
        _engine.Screen.Width = w;
        _engine.Screen.Height = h;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Renderer.Dispose();
        Text.Dispose();
        Raylib.CloseWindow();
    }
}
