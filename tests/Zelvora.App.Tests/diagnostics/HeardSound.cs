using Zelvora.Platform.Audio;

namespace Zelvora.App.Tests.Diagnostics;

/// <summary>
/// Everything the mixer sends to the output, first channel only, kept from the moment it is attached: what a listener
/// would have heard, with the moments where sound starts.
/// </summary>
public sealed class HeardSound : IDisposable
{
    public const float Loud = 0.05f;

    private readonly List<float> _samples = new();
    private readonly IDisposable _tap;

    public HeardSound(AudioMixer mixer)
    {
        SampleRate = mixer.Format.SampleRate;
        _tap = mixer.AddTap((block, format) =>
        {
            lock (_samples)
            {
                for (int i = 0; i < block.Length; i += format.Channels) _samples.Add(block[i]);
            }
        });
    }

    public int SampleRate { get; }

    public float[] Samples
    {
        get
        {
            lock (_samples) return _samples.ToArray();
        }
    }

    public int LoudFrames => Samples.Count(v => Math.Abs(v) > Loud);

    /// <summary>Seconds from the first loud sample to the last; 0 when nothing was heard.</summary>
    public double LoudSpanSeconds
    {
        get
        {
            var s = Samples;
            int first = Array.FindIndex(s, v => Math.Abs(v) > Loud);
            if (first < 0) return 0;
            int last = Array.FindLastIndex(s, v => Math.Abs(v) > Loud);
            return (double)(last - first) / SampleRate;
        }
    }

    /// <summary>Where each burst begins, in frames: a loud sample after at least <paramref name="gapSeconds"/> of quiet.</summary>
    public static List<long> Onsets(ReadOnlySpan<float> mono, int sampleRate, double gapSeconds = 0.05)
    {
        long gap = (long)(gapSeconds * sampleRate);
        var onsets = new List<long>();
        long lastLoud = long.MinValue;
        for (int i = 0; i < mono.Length; i++)
        {
            if (Math.Abs(mono[i]) <= Loud) continue;
            if (lastLoud == long.MinValue || i - lastLoud > gap) onsets.Add(i);
            lastLoud = i;
        }
        return onsets;
    }

    public void Dispose() => _tap.Dispose();
}
