namespace Zelvora.Platform.SpeechAnalysis;

/// <summary>
/// Counts syllables as the peaks of the voice band's level inside spoken stretches: each vowel is a swell of energy
/// between 300 Hz and 3 kHz, and consonants and breaths are the dips between them.
/// </summary>
public static class SyllableCounter
{
    /// <summary>A peak must stand this far above the dip before it (and the next dip this far below it).</summary>
    public const float Dip = 2.5f;

    /// <summary>No two syllables lie closer than this.</summary>
    public const double ShortestSyllable = 0.1;

    public static int Count(ReadOnlySpan<float> samples, int sampleRate, SpeechActivity speech)
    {
        var band = VoiceBand(samples, sampleRate);
        var levels = Smooth(LevelTrack.Of(band, sampleRate).Levels, 5);
        int count = 0;
        foreach (var segment in speech.Segments)
        {
            int from = (int)(segment.Start / LevelTrack.FrameSeconds), to = Math.Min(levels.Length, (int)(segment.End / LevelTrack.FrameSeconds));
            float low = float.MaxValue, high = float.MinValue;
            bool rising = true;
            double lastPeak = double.NegativeInfinity;
            for (int i = from; i < to; i++)
            {
                float v = levels[i];
                if (rising)
                {
                    if (v > high) high = v;
                    else if (high - v >= Dip)
                    {
                        double at = i * LevelTrack.FrameSeconds;
                        if (high >= speech.Threshold - 6 && at - lastPeak >= ShortestSyllable)
                        {
                            count++;
                            lastPeak = at;
                        }
                        rising = false;
                        low = v;
                    }
                }
                else if (v < low) low = v;
                else if (v - low >= Dip)
                {
                    rising = true;
                    high = v;
                }
            }
            // A segment that ends on a rise still ends on its last syllable.
            if (rising && high >= speech.Threshold - 6 && high > float.MinValue && to * LevelTrack.FrameSeconds - lastPeak >= ShortestSyllable) count++;
        }
        return count;
    }

    private static float[] VoiceBand(ReadOnlySpan<float> samples, int sampleRate)
    {
        var output = new float[samples.Length];
        var high = new Biquad(sampleRate, 300, highPass: true);
        var low = new Biquad(sampleRate, 3000, highPass: false);
        for (int i = 0; i < samples.Length; i++) output[i] = low.Next(high.Next(samples[i]));
        return output;
    }

    private static float[] Smooth(float[] levels, int width)
    {
        var output = new float[levels.Length];
        double sum = 0;
        for (int i = 0; i < levels.Length; i++)
        {
            sum += levels[i];
            if (i >= width) sum -= levels[i - width];
            output[i] = (float)(sum / Math.Min(i + 1, width));
        }
        return output;
    }

    /// <summary>A second-order Butterworth section.</summary>
    private sealed class Biquad
    {
        private readonly double _b0, _b1, _b2, _a1, _a2;
        private double _x1, _x2, _y1, _y2;

        public Biquad(int sampleRate, double corner, bool highPass)
        {
            double w = 2 * Math.PI * corner / sampleRate, alpha = Math.Sin(w) / Math.Sqrt(2), cos = Math.Cos(w), a0 = 1 + alpha;
            _b1 = (highPass ? -(1 + cos) : 1 - cos) / a0;
            _b0 = _b2 = (highPass ? (1 + cos) / 2 : (1 - cos) / 2) / a0;
            _a1 = -2 * cos / a0;
            _a2 = (1 - alpha) / a0;
        }

        public float Next(float x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return (float)y;
        }
    }
}
