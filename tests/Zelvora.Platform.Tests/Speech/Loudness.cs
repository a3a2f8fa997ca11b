/*
 * Measures samples for the speech tests, with VoicedFraction calling Rms on each window.
 */
namespace Zelvora.Platform.Tests.Speech;

internal static class Loudness
{
    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The share of 10 ms windows louder than a whisper.</summary>
    public static double VoicedFraction(float[] samples, int window = 220)
    {
        // A trailing partial window is left out: 500 samples make two windows of 220 and the last
        // 60 are ignored. Fewer than 220 samples give 0.
        int windows = samples.Length / window;
        if (windows == 0) return 0;
        int voiced = 0;
        for (int w = 0; w < windows; w++)
        {
            if (Rms(samples.AsSpan(w * window, window)) > 0.01) voiced++;
        }
        return (double)voiced / windows;
    }
}
