using System.Diagnostics;
using Raylib_cs;
using Zelvora.App.Scenes.Gallery;
using Zelvora.Desktop.Hosting;
using Zelvora.Engine;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.Storage;
using Zelvora.Platform.Microphone;
using Color = Zelvora.Engine.Rendering.Color;

namespace Zelvora.Bench.Window;

/// <summary>
/// What a screen recording costs the frame loop: the gallery with a picture that changes every frame, paced at
/// 60 frames a second as the app runs, for 5 s without and then with a recording (synthetic microphone). The
/// figures are the frames' times, the main thread's time per read-back, and the pictures read, dropped before the
/// encoder and repeated in the file.
/// </summary>
internal static class RecordingCost
{
    private const double Seconds = 5;
    private const double MainThreadShare = 0.05;

    public static void Run()
    {
        var root = Directory.CreateTempSubdirectory("zelvora-bench-recording-").FullName;
        var engine = new GameEngine { Folders = AppFolders.UnderRoot(root) };
        engine.Services.Set<IMicrophone>(new MicrophoneService(engine.Log, useSynthetic: true));
        using var window = new DesktopWindow(engine);
        GalleryScene.Register(engine);
        engine.LoadNow(GalleryScene.Name);
        var camera = new PixelTexture(720, 1280);
        var frame = new byte[720 * 1280 * 4];
        engine.LatePhase += () =>
        {
            Array.Fill(frame, (byte)255);
            int bar = (int)(engine.Clock.FrameCount * 7) % 1280;
            frame.AsSpan(bar * 720 * 4, Math.Min(40, 1280 - bar) * 720 * 4).Clear();
            camera.Write(720, 1280, frame);
            window.FrameRenderer.DrawTexture(camera, new Rect(180, 400, 720, 1280), Rect.Unit, Color.White);
        };
        Console.WriteLine($"Screen recording at {WindowScreenRecorder.FrameRate} frames a second (target: read-backs take under {MainThreadShare:P0} of the frame loop's time, no picture dropped)");
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            Raylib.SetWindowSize(w, h);
            window.FrameRateCap = 60;
            for (int i = 0; i < 60; i++) window.RunFrame();
            var plain = Frames(window);
            using var recorder = new WindowScreenRecorder(engine, window);
            recorder.StartRecording(microphone: true);
            window.RunFrame();
            var capture = recorder.Capture!;
            var recorded = Frames(window);
            long read = capture.Read, dropped = capture.Dropped;
            double readMs = capture.ReadTime.TotalMilliseconds / Math.Max(1, read);
            recorder.StopRecording();
            recorder.Dispose();
            var file = Directory.GetFiles(recorder.Folder).Single();
            var size = $"{Raylib.GetRenderWidth()} × {Raylib.GetRenderHeight()}";
            double share = readMs * read / (Seconds * 1000);
            Console.WriteLine(
                $"  {size,-12} without: p50 {Report.Percentile(plain, 0.5),6:F2} ms p99 {Report.Percentile(plain, 0.99),6:F2} ms   recording: p50 {Report.Percentile(recorded, 0.5),6:F2} ms p99 {Report.Percentile(recorded, 0.99),6:F2} ms   " +
                $"read-back {readMs:F2} ms each, {read} read ({read / Seconds:F1} a second), {dropped} dropped, {share:P1} of the loop  {Report.Verdict(share < MainThreadShare && dropped == 0)}");
            File.Delete(file);
        }
        engine.Quit();
        Directory.Delete(root, recursive: true);
    }

    // Frame times over the run: the work of each frame up to the pacing wait, which the swap's share includes.
    private static double[] Frames(DesktopWindow window)
    {
        var times = new List<double>();
        var run = Stopwatch.StartNew();
        var clock = new Stopwatch();
        while (run.Elapsed.TotalSeconds < Seconds)
        {
            clock.Restart();
            window.RunFrame();
            times.Add(clock.Elapsed.TotalMilliseconds - window.LastDrawCost.Present.TotalMilliseconds);
        }
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted;
    }
}
