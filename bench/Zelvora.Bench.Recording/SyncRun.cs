/*
 * Records the synthetic camera and microphone through the same writer and inputs as an answer,
 * then decodes the finished file with ffmpeg. Brightness gives one value a picture and Samples one
 * a sound sample; Onsets turns each into the times at which marks begin. Offset pairs flashes with
 * beeps and compares the first and last pair, so a drift between sound and picture shows as a
 * difference between the two figures.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Recording;

namespace Zelvora.Bench.Recording;

/// <summary>
/// Offsets are beep minus flash, NaN when nothing pairs up; Expected is worked out from the
/// recording's length.
/// </summary>
internal sealed record SyncResult(double StartOffsetMs, double EndOffsetMs, int Flashes, int Beeps, int Expected);

/// <summary>
/// The synthetic camera and microphone recorded as an answer is, longer than the microphone's 100 s clip; the
/// flashes and beeps found in the file give the offset of sound against picture at its start and end.
/// </summary>
internal static class SyncRun
{
    public static async Task<SyncResult> RunAsync(string folder, double seconds)
    {
        var log = new Log();
        var cameras = new CameraService(log, useSynthetic: true);
        using var mic = new MicrophoneService(log, useSynthetic: true);
        using var cam = cameras.Open(cameras.Devices[0].Name, 720, 1280, 30);
        cam.Play();
        // The clip loops after 100 s, so a longer recording crosses its end. The wait below holds
        // back the recording until the microphone has delivered its first samples.
        var clip = mic.Start(null, true, 100, 48000);
        while (mic.GetPosition(null) == 0) await Task.Delay(5);

        var clock = new RealtimeClock();
        var writer = new Mp4Writer(new Mp4WriterSettings(720, 1280, 60, 48000, 2, 2_954_880, 6) { OutputDirectory = folder });
        using var frames = new TextureFrameSource(cam);
        var camera = new CameraInput(writer, clock, frames);
        var audio = new AudioInput(writer, clock, new ClipSource(clip), mute: true);
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        // Both inputs stop before the writer closes the file; decoding needs the finished file.
        audio.Dispose();
        camera.Dispose();
        var path = await writer.FinishWriting();
        cam.Stop();

        // The step is the time between values: one picture at 60 a second here, one sample at 48
        // kHz below.
        var flashes = Onsets(Brightness(path).Select(b => b > 200).ToList(), 1 / 60.0);
        var beeps = Onsets(Samples(path).Select(s => Math.Abs(s) > 0.1f).ToList(), 1 / 48000.0);
        // One mark at the start plus one for each whole period that fits into the length less 0.2
        // s.
        int expected = (int)Math.Floor((seconds - 0.2) / SyncMarks.PeriodSeconds) + 1;
        double start = Offset(flashes, beeps, first: true), end = Offset(flashes, beeps, first: false);
        return new SyncResult(start * 1000, end * 1000, flashes.Count, beeps.Count, expected);
    }

    /// <summary>Beep minus flash for the first or last flash that has a beep within half a period.</summary>
    private static double Offset(List<double> flashes, List<double> beeps, bool first)
    {
        // With no beeps at all the default is NaN, which fails the comparison below, so the flash
        // is dropped. The half-period limit keeps a flash from pairing with its neighbour's beep.
        var pairs = flashes.Select(f => (f, b: beeps.OrderBy(b => Math.Abs(b - f)).FirstOrDefault(double.NaN)))
            .Where(p => Math.Abs(p.b - p.f) < SyncMarks.PeriodSeconds / 2).ToList();
        if (pairs.Count == 0) return double.NaN;
        var (f, b) = first ? pairs[0] : pairs[^1];
        return b - f;
    }

    /// <summary>
    /// Gives the start of each mark. Values less than half a second after the last active one
    /// belong to the same mark, so a beep's zero crossings do not split it: activity at 1.00, 1.05
    /// and 3.00 s gives onsets at 1.00 and 3.00.
    /// </summary>
    private static List<double> Onsets(List<bool> on, double step)
    {
        var onsets = new List<double>();
        // Makes the first active value an onset, even at time zero.
        double last = double.NegativeInfinity;
        for (int i = 0; i < on.Count; i++)
        {
            if (!on[i]) continue;
            if (i * step - last > 0.5) onsets.Add(i * step);
            last = i * step;
        }
        return onsets;
    }

    private static double[] Brightness(string path)
    {
        var bytes = Decode(path, "-map", "0:v:0", "-vf", "scale=8:8,format=gray", "-f", "rawvideo", "-");
        // Each picture is scaled to 8 × 8 grey pixels, so 64 bytes make one picture and their mean
        // is its brightness.
        return Enumerable.Range(0, bytes.Length / 64).Select(i => bytes.AsSpan(i * 64, 64).ToArray().Average(b => (double)b)).ToArray();
    }

    private static float[] Samples(string path)
        => MemoryMarshal.Cast<byte, float>(Decode(path, "-map", "0:a:0", "-ac", "1", "-ar", "48000", "-f", "f32le", "-")).ToArray();

    private static byte[] Decode(string path, params string[] args)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-i", path }.Concat(args)) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Drained alongside the output; otherwise ffmpeg could block on a full error pipe while
        // the copy below waits for it.
        _ = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        return output.ToArray();
    }
}
