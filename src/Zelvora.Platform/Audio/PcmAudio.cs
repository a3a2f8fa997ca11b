namespace Zelvora.Platform.Audio;

/// <summary>Decoded sound held whole in memory: interleaved float samples and their format.</summary>
public sealed record PcmAudio(float[] Samples, PcmFormat Format)
{
    public int Frames => Samples.Length / Format.Channels;

    public double DurationSeconds => (double)Frames / Format.SampleRate;

    /// <summary>The same sound in <paramref name="target"/>'s rate and channels.</summary>
    public PcmAudio ConvertTo(PcmFormat target)
    {
        if (target == Format) return this;
        var queue = new SampleQueue(Format);
        queue.Append(Samples);
        queue.Complete();
        var converter = new StreamConverter(queue, target);
        long frames = (long)Math.Ceiling((double)Frames * target.SampleRate / Format.SampleRate);
        var output = new float[frames * target.Channels];
        int written = converter.Render(output);
        return new PcmAudio(output[..(written * target.Channels)], target);
    }

    public AudioClip ToClip(string name) => AudioClip.FromSamples(name, Samples, Format.SampleRate, Format.Channels);
}
