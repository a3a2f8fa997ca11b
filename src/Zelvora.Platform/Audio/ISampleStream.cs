namespace Zelvora.Platform.Audio;

/// <summary>A source of interleaved float samples that a voice plays; read on the mixer's thread.</summary>
public interface ISampleStream
{
    PcmFormat Format { get; }

    /// <summary>Fills <paramref name="destination"/> with whole frames and returns the samples written; fewer means nothing more for now.</summary>
    int Read(Span<float> destination);

    /// <summary>True once the stream will never deliver again.</summary>
    bool Ended { get; }
}
