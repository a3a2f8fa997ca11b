using Zelvora.Platform.Audio;

namespace Zelvora.App.Tests.Diagnostics;

/// <summary>
/// Sound kept from the moment a tap is attached, first channel only: everything the output plays (what a listener
/// would have heard), or one source's blocks from the start of what it plays.
/// </summary>
public sealed class HeardSound : IDisposable
{
    public const float Loud = 0.05f;

    private readonly List<float> _samples = new();
    private readonly IDisposable _tap;

    private HeardSound(int sampleRate, Func<AudioTap, IDisposable> attach)
    {
        SampleRate = sampleRate;
        _tap = attach((block, format) =>
        {
            lock (_samples)
            {
                for (int i = 0; i < block.Length; i += format.Channels) _samples.Add(block[i]);
            }
        });
    }

    public static HeardSound AtOutput(AudioMixer mixer) => new(mixer.Format.SampleRate, mixer.AddTap);

    public static HeardSound From(AudioSource source) => new(source.OutputFormat.SampleRate, tap => source.AddTap(tap));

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
