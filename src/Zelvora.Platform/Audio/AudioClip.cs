namespace Zelvora.Platform.Audio;

/// <summary>
/// Float samples in memory, interleaved by channel, addressed in frames (one sample per channel).
/// A looping clip is a ring: writes wrap at the end and overwrite the oldest frames, which is how a capture device
/// keeps filling a fixed buffer for as long as it runs. A one-shot clip stops accepting frames once full.
/// One writer (a capture thread or a decoder) and any number of readers on other threads.
/// </summary>
public sealed class AudioClip
{
    private readonly object _gate = new();
    private readonly float[] _samples;
    private long _framesWritten;

    public AudioClip(string name, int lengthFrames, int sampleRate, int channels, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lengthFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        Name = name;
        LengthFrames = lengthFrames;
        SampleRate = sampleRate;
        Channels = channels;
        Loop = loop;
        _samples = new float[(long)lengthFrames * channels];
    }

    /// <summary>A clip holding <paramref name="seconds"/> of sound at the given rate (at least one frame).</summary>
    public static AudioClip Create(string name, double seconds, int sampleRate, int channels, bool loop)
        => new(name, Math.Max(1, (int)Math.Round(seconds * sampleRate)), sampleRate, channels, loop);

    /// <summary>A one-shot clip filled with <paramref name="interleaved"/> (decoded or synthesised sound).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int sampleRate, int channels)
    {
        var clip = new AudioClip(name, Math.Max(1, interleaved.Length / channels), sampleRate, channels, loop: false);
        clip.Write(interleaved);
        return clip;
    }

    public string Name { get; }
    public int LengthFrames { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public bool Loop { get; }
    public double LengthSeconds => (double)LengthFrames / SampleRate;

    /// <summary>Every frame ever written, wraps included; a reader that keeps its own count never loses its place.</summary>
    public long FramesWritten
    {
        get
        {
            lock (_gate) return _framesWritten;
        }
    }

    /// <summary>Where the next frame goes, within the clip (0 until the first frame arrives).</summary>
    public int WritePosition
    {
        get
        {
            lock (_gate) return PositionOf(_framesWritten);
        }
    }

    /// <summary>Appends interleaved frames at the write position; returns how many frames were taken.</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        int frames = interleaved.Length / Channels;
        lock (_gate)
        {
            if (!Loop) frames = (int)Math.Min(frames, LengthFrames - _framesWritten);
            if (frames <= 0) return 0;
            // Only the newest LengthFrames can survive a write larger than the ring.
            int skip = Math.Max(0, frames - LengthFrames);
            var source = interleaved.Slice(skip * Channels, (frames - skip) * Channels);
            CopyIn(PositionOf(_framesWritten + skip), source);
            _framesWritten += frames;
            return frames;
        }
    }

    /// <summary>
    /// Copies frames starting at the absolute frame <paramref name="frame"/> (as counted by <see cref="FramesWritten"/>)
    /// into <paramref name="destination"/>. Frames not yet written, or already overwritten, read as silence.
    /// Returns the number of frames copied from the clip.
    /// </summary>
    public int Read(long frame, Span<float> destination)
    {
        int wanted = destination.Length / Channels;
        destination.Clear();
        lock (_gate)
        {
            long oldest = Loop ? Math.Max(0, _framesWritten - LengthFrames) : 0;
            long start = Math.Max(frame, oldest);
            long end = Math.Min(frame + wanted, _framesWritten);
            if (end <= start) return 0;
            int offset = (int)(start - frame) * Channels;
            CopyOut(PositionOf(start), destination.Slice(offset, (int)(end - start) * Channels));
            return (int)(end - start);
        }
    }

    /// <summary>
    /// Copies frames by position within the clip, as a player does: a looping clip wraps at its end, a one-shot clip
    /// reads silence past it. Returns the number of frames copied from the clip.
    /// </summary>
    public int ReadAt(int position, Span<float> destination)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        destination.Clear();
        int wanted = destination.Length / Channels;
        lock (_gate)
        {
            if (Loop)
            {
                CopyOut(position % LengthFrames, destination[..(wanted * Channels)]);
                return wanted;
            }
            int frames = Math.Max(0, Math.Min(wanted, LengthFrames - position));
            if (frames > 0) CopyOut(position, destination[..(frames * Channels)]);
            return frames;
        }
    }

    private int PositionOf(long absoluteFrame)
        => Loop ? (int)(absoluteFrame % LengthFrames) : (int)Math.Min(absoluteFrame, LengthFrames);

    private void CopyIn(int position, ReadOnlySpan<float> source)
    {
        int first = Math.Min(source.Length, (LengthFrames - position) * Channels);
        source[..first].CopyTo(_samples.AsSpan(position * Channels));
        source[first..].CopyTo(_samples);
    }

    private void CopyOut(int position, Span<float> destination)
    {
        while (destination.Length > 0)
        {
            int n = Math.Min(destination.Length, (LengthFrames - position) * Channels);
            _samples.AsSpan(position * Channels, n).CopyTo(destination);
            destination = destination[n..];
            position = 0;
        }
    }
}
