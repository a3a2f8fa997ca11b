namespace Zelvora.Platform.Recording;

/// <summary>
/// What one MP4 file is made of. A sample rate or channel count of 0 means a file without a sound track.
/// </summary>
public sealed record Mp4WriterSettings(
    int Width,
    int Height,
    int FrameRate,
    int SampleRate,
    int Channels,
    int BitRate,
    int KeyFrameIntervalSeconds)
{
    /// <summary>Folder that receives the file; the cache folder's "recordings" when unset.</summary>
    public string? OutputDirectory { get; init; }

    /// <summary>How much picture a crash may cost: the fragmented file is flushed this often.</summary>
    public double FragmentSeconds { get; init; } = 1;

    /// <summary>The x264 speed preset; faster presets trade file size for CPU.</summary>
    public string Preset { get; init; } = "veryfast";

    /// <summary>
    /// Frames wait for the encoder instead of being dropped when it falls behind: for recordings driven by a manual
    /// clock, which produce frames faster than real time.
    /// </summary>
    public bool WaitForEncoder { get; init; }

    public bool HasAudio => SampleRate > 0 && Channels > 0;

    internal void Validate()
    {
        // Even sizes only: 4:2:0 chroma halves both dimensions.
        if (Width < 2 || Height < 2 || Width % 2 != 0 || Height % 2 != 0)
            throw new ArgumentException($"The frame size must be even and positive, not {Width} × {Height}.");
        ArgumentOutOfRangeException.ThrowIfLessThan(FrameRate, 1, nameof(FrameRate));
        ArgumentOutOfRangeException.ThrowIfLessThan(BitRate, 1, nameof(BitRate));
        ArgumentOutOfRangeException.ThrowIfLessThan(KeyFrameIntervalSeconds, 1, nameof(KeyFrameIntervalSeconds));
        ArgumentOutOfRangeException.ThrowIfNegative(SampleRate, nameof(SampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(Channels, nameof(Channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(FragmentSeconds, nameof(FragmentSeconds));
    }
}
