namespace Zelvora.Platform.Audio;

/// <summary>
/// Sums every attached voice into the output's blocks and applies the listener volume.
/// Voices are attached and detached on the main thread; the output renders on its own thread from a copied list.
/// </summary>
public sealed class AudioMixer
{
    private readonly object _gate = new();
    private AudioVoice[] _voices = [];
    private AudioTap[] _taps = [];
    private float _listenerVolume = 1f;
    private long _framesRendered;

    public AudioMixer(PcmFormat format)
    {
        if (!format.IsValid) throw new ArgumentException($"Unusable output format {format}.", nameof(format));
        Format = format;
    }

    public PcmFormat Format { get; }

    /// <summary>Scales everything heard, from 0 (silent) to 1 (full).</summary>
    public float ListenerVolume
    {
        get => Volatile.Read(ref _listenerVolume);
        set => Volatile.Write(ref _listenerVolume, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Frames rendered since the output started: the output's own clock.</summary>
    public long FramesRendered => Interlocked.Read(ref _framesRendered);

    public AudioVoice CreateVoice()
    {
        var voice = new AudioVoice { OutputFormat = Format };
        lock (_gate) _voices = [.. _voices, voice];
        return voice;
    }

    public void Remove(AudioVoice voice)
    {
        voice.Stop();
        lock (_gate) _voices = _voices.Where(v => v != voice).ToArray();
    }

    /// <summary>Receives every block the output plays, after the listener volume.</summary>
    public IDisposable AddTap(AudioTap tap)
    {
        lock (_gate) _taps = [.. _taps, tap];
        return new TapRemoval(this, tap);
    }

    /// <summary>Fills <paramref name="output"/> (interleaved, in <see cref="Format"/>) with the next block of the mix.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        foreach (var voice in Volatile.Read(ref _voices)) voice.MixInto(output);
        float volume = ListenerVolume;
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * volume, -1f, 1f);
        foreach (var tap in Volatile.Read(ref _taps)) tap(output, Format);
        Interlocked.Add(ref _framesRendered, output.Length / Format.Channels);
    }

    private sealed class TapRemoval(AudioMixer mixer, AudioTap tap) : IDisposable
    {
        public void Dispose()
        {
            lock (mixer._gate) mixer._taps = mixer._taps.Where(t => t != tap).ToArray();
        }
    }
}
