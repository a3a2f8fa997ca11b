namespace Zelvora.Platform.Audio;

/// <summary>Fills a block of interleaved samples in the output's format.</summary>
public delegate void AudioRender(Span<float> samples);

/// <summary>Where the mix goes: a sound device, or a silent stand-in that consumes it at the same pace.</summary>
public interface IAudioOutput : IDisposable
{
    PcmFormat Format { get; }

    /// <summary>True for the stand-in used when there is no sound device.</summary>
    bool IsSilent { get; }

    /// <summary>Starts pulling blocks from <paramref name="render"/> on the output's own thread.</summary>
    void Start(AudioRender render);
}
