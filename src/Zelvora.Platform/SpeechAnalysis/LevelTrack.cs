namespace Zelvora.Platform.SpeechAnalysis;

/// <summary>The sound's level in 10 ms frames, in dB below full scale; digital silence reads as <see cref="Floor"/>.</summary>
public sealed class LevelTrack
{
    public const double FrameSeconds = 0.01;
    public const float Floor = -100f;

    private LevelTrack(float[] levels) => Levels = levels;

    public float[] Levels { get; }

    public double Seconds => Levels.Length * FrameSeconds;

    public static LevelTrack Of(ReadOnlySpan<float> samples, int sampleRate)
    {
        int frame = Math.Max(1, (int)Math.Round(sampleRate * FrameSeconds));
        var levels = new float[samples.Length / frame];
        for (int f = 0; f < levels.Length; f++)
        {
            double sum = 0;
            var part = samples.Slice(f * frame, frame);
            foreach (var s in part) sum += (double)s * s;
            levels[f] = Db(Math.Sqrt(sum / frame));
        }
        return new LevelTrack(levels);
    }

    public static float Db(double amplitude) => amplitude <= 1e-5 ? Floor : (float)Math.Max(Floor, 20 * Math.Log10(amplitude));

    /// <summary>The level below which the given share of frames lies.</summary>
    public float Percentile(double share)
    {
        if (Levels.Length == 0) return Floor;
        var sorted = (float[])Levels.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(share * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
