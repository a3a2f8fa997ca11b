namespace Zelvora.Platform.Audio;

/// <summary>
/// Plays a clip from a position: with <see cref="Loop"/> it wraps at the clip's end (a microphone ring is read this way),
/// without it the stream ends there.
/// </summary>
internal sealed class ClipStream(AudioClip clip, int startFrame) : ISampleStream
{
    private long _position = startFrame;
    private volatile bool _loop;

    public AudioClip Clip => clip;
    public PcmFormat Format { get; } = new(clip.SampleRate, clip.Channels);

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>The play position within the clip, in frames.</summary>
    public int Position
    {
        get
        {
            long p = Interlocked.Read(ref _position);
            return _loop ? (int)(p % clip.LengthFrames) : (int)Math.Min(p, clip.LengthFrames);
        }
    }

    public bool Ended => !_loop && Interlocked.Read(ref _position) >= clip.LengthFrames;

    public int Read(Span<float> destination)
    {
        int wanted = destination.Length / clip.Channels;
        long position = Interlocked.Read(ref _position);
        int frames;
        if (_loop)
        {
            int at = (int)(position % clip.LengthFrames);
            frames = 0;
            while (frames < wanted)
            {
                int run = Math.Min(wanted - frames, clip.LengthFrames - at);
                clip.ReadAt(at, destination.Slice(frames * clip.Channels, run * clip.Channels));
                frames += run;
                at = 0;
            }
        }
        else
        {
            if (position >= clip.LengthFrames) return 0;
            frames = (int)Math.Min(wanted, clip.LengthFrames - position);
            clip.ReadAt((int)position, destination[..(frames * clip.Channels)]);
        }
        Interlocked.Add(ref _position, frames);
        return frames * clip.Channels;
    }
}
