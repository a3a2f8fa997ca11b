/*
 * Measures what recording costs the app against what ffmpeg alone costs. RunAsync drives the
 * camera and audio inputs in real time from a replayed picture source and a synthetic microphone,
 * while a sampler watches the encoder's memory. BaselineAsync skips the inputs and commits frames
 * and samples straight to a writer with the same settings, except that this one waits for the
 * encoder. Both read child CPU only after FinishWriting, since the kernel adds a child's time once
 * it has exited and been waited for.
 */
using Zelvora.Platform.Audio;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Recording;

namespace Zelvora.Bench.Recording;

/// <summary>
/// Expected is length times frame rate, Cpu is in seconds for app and children together, and the
/// peaks are in MB.
/// </summary>
internal sealed record KeepUpResult(long Expected, long Written, long Dropped, long Duplicated, double Cpu, double AppPeakMb, double EncoderPeakMb);

/// <summary>An answer at the practice size and rate, recorded in real time, and the same input encoded by ffmpeg alone.</summary>
internal static class KeepUpRun
{
    public const int Width = 720, Height = 1280, Rate = 60, SampleRate = 48000, Channels = 2;

    private static Mp4WriterSettings Settings(string folder, bool waitForEncoder)
        => new(Width, Height, Rate, SampleRate, Channels, 2_954_880, 6) { OutputDirectory = folder, WaitForEncoder = waitForEncoder };

    // Eight distinct pictures keep the stand-in renderer's own memory out of the app's figure.
    public static async Task<KeepUpResult> RunAsync(string folder, double seconds)
    {
        var renderer = new ReplayRenderer(Width, Height, Rate, 8);
        // Read after the renderer has drawn its pictures, so that drawing is not charged to the
        // recording.
        double cpuBefore = ProcessStats.SelfCpu() + ProcessStats.ChildrenCpu();
        var clock = new RealtimeClock();
        var clip = AudioClip.Create("Microphone", 100, SampleRate, 1, loop: true);
        using var mic = new SyntheticMicrophone(clip, clock);
        var writer = new Mp4Writer(Settings(folder, waitForEncoder: false));
        var camera = new CameraInput(writer, clock, renderer);
        var audio = new AudioInput(writer, clock, new ClipSource(clip), mute: true);

        double encoderPeak = 0;
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                // Each reading is already the process's own high-water mark, so a peak between two
                // samples is still caught by the next one.
                encoderPeak = Math.Max(encoderPeak, ProcessStats.FfmpegChildrenRssMb());
                await Task.Delay(500);
            }
        });
        await Task.Run(() => renderer.Run(clock, seconds));
        // The inputs are detached before the writer finishes, so they hand it nothing more while
        // it closes the file.
        audio.Dispose();
        camera.Dispose();
        await writer.FinishWriting();
        sampling.Cancel();
        await sampler;
        double cpu = ProcessStats.SelfCpu() + ProcessStats.ChildrenCpu() - cpuBefore;
        return new KeepUpResult((long)(seconds * Rate), writer.FramesWritten, writer.FramesDropped, writer.FramesDuplicated, cpu,
            ProcessStats.SelfPeakMb(), encoderPeak);
    }

    /// <summary>CPU seconds ffmpeg spends on the same frames and samples when it is fed as fast as it takes them.</summary>
    public static async Task<double> BaselineAsync(string folder, double seconds)
    {
        var renderer = new ReplayRenderer(Width, Height, Rate, 8);
        // Ten milliseconds of sound: 480 samples for each of two channels, 960 floats.
        var samples = new float[SampleRate / 100 * Channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.13f);
        double before = ProcessStats.ChildrenCpu();
        var writer = new Mp4Writer(Settings(folder, waitForEncoder: true));
        long frames = (long)(seconds * Rate);
        await Task.Run(() =>
        {
            long chunks = 0;
            for (long n = 0; n < frames; n++)
            {
                writer.CommitFrame(renderer.Frame(n), n / (double)Rate);
                // Commits the 10 ms chunks that start before frame n ends, compared in whole
                // numbers to avoid drift. Frames 0, 1 and 2 take 2, 2 and 1 chunks: five chunks
                // for three frames, both 50 ms.
                for (; chunks * Rate < (n + 1) * 100; chunks++) writer.CommitSamples(samples, chunks / 100.0);
            }
        });
        await writer.FinishWriting();
        return ProcessStats.ChildrenCpu() - before;
    }
}
