using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zelvora.App.Scenes.Gallery;
using Zelvora.Desktop.Hosting;
using Zelvora.Engine;
using Zelvora.Engine.Rendering;
using Color = Zelvora.Engine.Rendering.Color;

namespace Zelvora.Bench.Window;

/// <summary>
/// Frame times of the real window: the widget gallery at the default and the full reference size, then with a
/// 720 × 1280 picture that changes every frame drawn over it, as the camera preview is. Frames run back to back,
/// unpaced, so the figures are the work of a frame. "full" redraws the whole canvas every frame (the worst case: a
/// scene change, a scroll); without it only what changed is drawn, as the app does. "tick" is the engine's share
/// (input, logic, layout, recording the draw list), "draw+copy" the renderer's work for the changed part plus the copy
/// of the kept picture to the window, "swap" handing the frame to the X server; they are means over the frames. "cpu"
/// is the processor time the whole process spent per frame, over every thread (the software renderer's included): on a
/// loaded machine the wall-clock figures wait for cores, this one counts only the work.
/// </summary>
internal static class FrameTimes
{
    private const int Warmup = 60, Frames = 600;

    public static void Run()
    {
        var engine = new GameEngine();
        using var window = new DesktopWindow(engine);
        window.FrameRateCap = 0;
        GalleryScene.Register(engine);
        engine.LoadNow(GalleryScene.Name);

        var camera = new PixelTexture(720, 1280);
        var frame = new byte[720 * 1280 * 4];
        bool streaming = false;
        engine.LatePhase += () =>
        {
            if (!streaming) return;
            // A moving black bar, so every frame is a new picture; opaque, as a camera's frames are.
            Array.Fill(frame, (byte)255);
            int bar = (int)(engine.Clock.FrameCount * 7) % 1280;
            MemoryMarshal.Cast<byte, uint>(frame.AsSpan(bar * 720 * 4, Math.Min(40, 1280 - bar) * 720 * 4)).Fill(0xFF000000);
            camera.Write(720, 1280, frame);
            window.FrameRenderer.DrawTexture(camera, new Rect(180, 400, 720, 1280), Rect.Unit, Color.White);
        };

        var tick = new Stopwatch();
        double tickMs = 0;
        engine.InputPhase += () => tick.Restart();
        engine.LatePhase += () => tickMs = tick.Elapsed.TotalMilliseconds;

        var missed = new List<string>();
        Console.WriteLine($"Frame time (target: p99 under {Report.FrameBudgetMs:F1} ms, one frame at 60 Hz); font {window.Text.PrimaryFontPath}");
        foreach (var (w, h, stream, full) in new[]
                 {
                     (540, 960, false, true), (1080, 1920, false, true),
                     (540, 960, true, false), (1080, 1920, true, false),
                     (540, 960, true, true), (1080, 1920, true, true),
                 })
        {
            Raylib.SetWindowSize(w, h);
            streaming = stream;
            window.ForceFullRedraw = full;
            for (int i = 0; i < Warmup; i++) window.RunFrame();
            int uploads = window.Renderer.TextureUploads;
            long drawn = window.FramesDrawn;
            var times = new double[Frames];
            var ticks = new double[Frames];
            double drawMs = 0, presentMs = 0;
            var clock = new Stopwatch();
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < Frames; i++)
            {
                clock.Restart();
                window.RunFrame();
                times[i] = clock.Elapsed.TotalMilliseconds;
                ticks[i] = tickMs;
                drawMs += window.LastDrawCost.DrawAndCopy.TotalMilliseconds;
                presentMs += window.LastDrawCost.Present.TotalMilliseconds;
            }
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / Frames;
            Array.Sort(times);
            Array.Sort(ticks);
            double p99 = Report.Percentile(times, 0.99);
            var label = $"{Raylib.GetRenderWidth()} × {Raylib.GetRenderHeight()}{(stream ? " + 720 × 1280 stream" : "")}{(full ? ", full redraw" : ", changes only")}";
            if (p99 >= Report.FrameBudgetMs)
            {
                missed.Add($"{label}: p99 {p99:F1} ms; its frame is {cpuMs:F0} ms of processor time, so it fits in {Report.FrameBudgetMs:F1} ms only with " +
                           $"{Math.Ceiling(cpuMs / Report.FrameBudgetMs):F0} cores free for the renderer's threads, and the load average was {LoadAverage()} on {Environment.ProcessorCount} cores");
            }
            Console.WriteLine(
                $"  {label,-52} p50 {Report.Percentile(times, 0.5),6:F2} ms  p99 {p99,6:F2} ms  max {times[^1],6:F2} ms  cpu {cpuMs,6:F1} ms  " +
                $"tick p50 {ticks[Frames / 2],5:F2} ms  draw+copy {drawMs / Frames,5:F2} ms  swap {presentMs / Frames,5:F2} ms  uploads {window.Renderer.TextureUploads - uploads}  drawn {window.FramesDrawn - drawn}  {Report.Verdict(p99 < Report.FrameBudgetMs)}");
        }
        if (missed.Count > 0)
        {
            Console.WriteLine("  Missed, and why:");
            foreach (var m in missed) Console.WriteLine($"    {m}.");
            Console.WriteLine("  The time is the software renderer filling pixels (draw+copy and swap), in proportion to the pixels drawn: a full");
            Console.WriteLine("  redraw at 1080 × 1920 fills the whole window and the cards on it, four times 540 × 960; a frame that changes only the");
            Console.WriteLine("  preview draws and shows just the preview. A shared machine's load takes the cores the renderer's threads wait for.");
        }
        engine.Quit();
    }

    private static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
}
