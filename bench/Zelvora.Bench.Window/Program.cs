using System.Diagnostics;
using Raylib_cs;
using Zelvora.App.Scenes.Gallery;
using Zelvora.Desktop.Hosting;
using Zelvora.Engine;
using Zelvora.Engine.Rendering;
using Color = Zelvora.Engine.Rendering.Color;

// Frame times of the real window (needs DISPLAY): the widget gallery at the default and the full reference size, then
// the same with a 720 × 1280 picture that changes every frame drawn over it, as the camera preview is. Frames run back
// to back, unpaced, so the figures are the work of a frame, set against the 16.7 ms of one frame at 60 Hz; "tick" is
// the engine's share (layout, logic, the UI's draw calls), the rest is the GPU's and presentation.
// Prints figures; asserts nothing.
const int Warmup = 60, Frames = 600;
const double Budget = 1000.0 / 60;

var engine = new GameEngine();
using var window = new DesktopWindow(engine);
Raylib.SetTargetFPS(0);
GalleryScene.Register(engine);
engine.LoadNow(GalleryScene.Name);

var camera = new PixelTexture(720, 1280);
var frame = new byte[720 * 1280 * 4];
bool streaming = false;
engine.LatePhase += () =>
{
    if (!streaming) return;
    // A moving bar, so every frame is a new picture.
    Array.Fill(frame, (byte)255);
    int bar = (int)(engine.Clock.UnscaledTime * 400) % 1280;
    frame.AsSpan(bar * 720 * 4, Math.Min(40, 1280 - bar) * 720 * 4).Clear();
    camera.Write(720, 1280, frame);
    window.Renderer.DrawTexture(camera, new Rect(180, 400, 720, 1280), Rect.Unit, Color.White);
};

var tick = new Stopwatch();
double tickMs = 0;
engine.InputPhase += () => tick.Restart();
engine.LatePhase += () => tickMs = tick.Elapsed.TotalMilliseconds;

Console.WriteLine($"font: {window.Text.PrimaryFontPath}");
foreach (var (w, h, stream) in new[] { (540, 960, false), (1080, 1920, false), (540, 960, true), (1080, 1920, true) })
{
    Raylib.SetWindowSize(w, h);
    streaming = stream;
    for (int i = 0; i < Warmup; i++) window.RunFrame();
    int uploads = window.Renderer.TextureUploads;
    var times = new double[Frames];
    var ticks = new double[Frames];
    var clock = new Stopwatch();
    for (int i = 0; i < Frames; i++)
    {
        clock.Restart();
        window.RunFrame();
        times[i] = clock.Elapsed.TotalMilliseconds;
        ticks[i] = tickMs;
    }
    Array.Sort(times);
    Array.Sort(ticks);
    double P(double q) => times[(int)Math.Min(Frames - 1, Math.Ceiling(q * Frames) - 1)];
    var label = $"{Raylib.GetRenderWidth()} × {Raylib.GetRenderHeight()}{(stream ? " + 720 × 1280 stream" : "")}";
    Console.WriteLine(
        $"{label,-36} p50 {P(0.5),6:F2} ms  p99 {P(0.99),6:F2} ms  max {times[^1],6:F2} ms  p99/frame {P(0.99) / Budget:F2}  tick p50 {ticks[Frames / 2],6:F2} ms  uploads {window.Renderer.TextureUploads - uploads}");
}
engine.Quit();
