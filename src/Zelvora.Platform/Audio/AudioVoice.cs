namespace Zelvora.Platform.Audio;

/// <summary>
/// One sound playing in the mixer: a stream, its volume and mute, and the taps that receive what it plays.
/// Set from the main thread, rendered on the mixer's thread; a new stream replaces the old one whole, never half-read.
/// Mute keeps the samples out of the mix but still hands them to the taps.
/// </summary>
public sealed class AudioVoice
{
    private readonly object _tapGate = new();
    private (AudioTap Tap, bool Silence)[] _taps = [];
    private volatile StreamConverter? _converter;
    private volatile bool _playing;
    private float[] _block = [];

    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }

    /// <summary>True while a stream is set, started and not yet played to its end.</summary>
    public bool IsPlaying => _playing;

    public ISampleStream? Stream => _converter?.Source;

    /// <summary>Frames of the current stream consumed so far.</summary>
    public long FramesRead => _converter?.FramesRead ?? 0;

    /// <summary>Raised on the mixer's thread when the stream has played to its end.</summary>
    public event Action? Ended;

    internal PcmFormat OutputFormat { get; set; }

    /// <summary>Starts <paramref name="stream"/> from where it stands, replacing what was playing.</summary>
    public void Play(ISampleStream stream)
    {
        if (!OutputFormat.IsValid) throw new InvalidOperationException("The voice is not attached to a mixer.");
        _playing = false;
        _converter = new StreamConverter(stream, OutputFormat);
        _playing = true;
    }

    public void Stop() => _playing = false;

    /// <summary>Adds a tap; when <paramref name="silenceOutput"/> is set the voice is not heard while the tap is attached.</summary>
    public IDisposable AddTap(AudioTap tap, bool silenceOutput = false)
    {
        var entry = (tap, silenceOutput);
        lock (_tapGate) _taps = [.. _taps, entry];
        return new Removal(() =>
        {
            lock (_tapGate) _taps = _taps.Where(t => t != entry).ToArray();
        });
    }

    /// <summary>Adds this voice's next block into <paramref name="mix"/> (interleaved, in the output format).</summary>
    internal void MixInto(Span<float> mix)
    {
        var converter = _converter;
        if (!_playing || converter == null) return;
        if (_block.Length < mix.Length) _block = new float[mix.Length];
        var block = _block.AsSpan(0, mix.Length);
        int frames = converter.Render(block);
        int samples = frames * OutputFormat.Channels;
        block[samples..].Clear();
        float volume = Math.Max(0f, Volume);
        if (volume != 1f)
        {
            for (int i = 0; i < samples; i++) block[i] *= volume;
        }
        var taps = _taps;
        bool silenced = Mute;
        foreach (var (tap, silence) in taps)
        {
            // Taps get whole blocks, silence included, so a recorder's sample count follows real time.
            tap(block, OutputFormat);
            silenced |= silence;
        }
        if (!silenced)
        {
            for (int i = 0; i < samples; i++) mix[i] += block[i];
        }
        if (frames * OutputFormat.Channels < mix.Length && converter.Drained && _converter == converter)
        {
            _playing = false;
            Ended?.Invoke();
        }
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose() => Interlocked.Exchange(ref _remove, null)?.Invoke();
    }
}
