using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zelvora.Platform.Tests.Recording;

/// <summary>A file decoded by ffmpeg into what the sync checks look at: the brightness of each frame and mono samples.</summary>
internal static class MediaDecode
{
    /// <summary>The mean luma (0-255) of every frame, in order.</summary>
    public static double[] FrameBrightness(string path)
    {
        var bytes = Run("-i", path, "-map", "0:v:0", "-vf", "scale=8:8,format=gray", "-f", "rawvideo", "-");
        var result = new double[bytes.Length / 64];
        for (int i = 0; i < result.Length; i++)
        {
            int sum = 0;
            for (int j = 0; j < 64; j++) sum += bytes[i * 64 + j];
            result[i] = sum / 64.0;
        }
        return result;
    }

    public static float[] MonoSamples(string path, int rate)
    {
        var bytes = Run("-i", path, "-map", "0:a:0", "-ac", "1", "-ar", rate.ToString(), "-f", "f32le", "-");
        return MemoryMarshal.Cast<byte, float>(bytes).ToArray();
    }

    /// <summary>Times at which a signal turns on after having been off for at least <paramref name="quiet"/> seconds.</summary>
    public static List<double> Onsets(IReadOnlyList<bool> on, double step, double quiet)
    {
        var onsets = new List<double>();
        double lastOn = double.NegativeInfinity;
        for (int i = 0; i < on.Count; i++)
        {
            if (!on[i]) continue;
            double t = i * step;
            if (t - lastOn > quiet) onsets.Add(t);
            lastOn = t;
        }
        return onsets;
    }

    private static byte[] Run(params string[] args)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error" }.Concat(args)) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed: {err.Result}");
        return output.ToArray();
    }
}
