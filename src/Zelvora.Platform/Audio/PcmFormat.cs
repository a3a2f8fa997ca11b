namespace Zelvora.Platform.Audio;

/// <summary>The shape of interleaved float samples: frames a second and samples a frame.</summary>
public readonly record struct PcmFormat(int SampleRate, int Channels)
{
    public bool IsValid => SampleRate > 0 && Channels > 0;

    public override string ToString() => $"{SampleRate} Hz × {Channels}";
}
