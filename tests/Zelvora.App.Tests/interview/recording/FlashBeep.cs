/*
 * Decodes a recording with ffmpeg and returns, in seconds, when each white flash and each beep
 * begins. Flashes and Beeps turn the picture or the sound into a list of on and off steps, and
 * Onsets reduces that to start times.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zelvora.App.Tests.Interview.Recording;

/// <summary>Finds the synthetic devices' marks in a file: when the picture flashes white and when the sound beeps.</summary>
internal static class FlashBeep
{
    public static List<double> Flashes(string path)
    {
        var bytes = Decode(path, "-map", "0:v:0", "-vf", "scale=8:8,format=gray", "-f", "rawvideo", "-");
        // Each frame is 64 grey bytes, one per pixel of the 8 by 8 picture. Times count 60 frames
        // a second, so frame 120 is at 2.0 s.
        var on = Enumerable.Range(0, bytes.Length / 64).Select(i => bytes.AsSpan(i * 64, 64).ToArray().Average(b => (double)b) > 200).ToList();
        return Onsets(on, 1 / 60.0);
    }

    public static List<double> Beeps(string path)
    {
        var samples = MemoryMarshal.Cast<byte, float>(Decode(path, "-map", "0:a:0", "-ac", "1", "-ar", "48000", "-f", "f32le", "-")).ToArray();
        return Onsets(samples.Select(s => Math.Abs(s) > 0.1f).ToList(), 1 / 48000.0);
    }

    /// <summary>
    /// A step starts a new mark only when more than 0.5 s has passed since the last one that was
    /// on, so the zero crossings within a beep do not split it.
    /// </summary>
    private static List<double> Onsets(List<bool> on, double step)
    {
        var onsets = new List<double>();
        double last = double.NegativeInfinity;
        for (int i = 0; i < on.Count; i++)
        {
            if (!on[i]) continue;
            if (i * step - last > 0.5) onsets.Add(i * step);
            last = i * step;
        }
        return onsets;
    }

    private static byte[] Decode(string path, params string[] args)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-i", path }.Concat(args)) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is drained alongside, because a full pipe would block ffmpeg while
        // standard output is being read.
        _ = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        return output.ToArray();
    }
}
