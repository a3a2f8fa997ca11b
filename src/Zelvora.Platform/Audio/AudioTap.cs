namespace Zelvora.Platform.Audio;

/// <summary>
/// Receives a block of samples as it is played, on the mixer's thread: interleaved, in the output's format.
/// The span is only valid during the call.
/// </summary>
public delegate void AudioTap(ReadOnlySpan<float> samples, PcmFormat format);
