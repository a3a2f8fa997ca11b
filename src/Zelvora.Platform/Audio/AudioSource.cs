using Zelvora.Engine.Core;

namespace Zelvora.Platform.Audio;

/// <summary>
/// A sound on a scene object: plays its clip (or a stream) through the engine's audio system.
/// Mute keeps it from being heard; taps still receive every sample it plays, which is how a recorder takes the microphone.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioSystem? _system;
    private AudioVoice? _voice;
    private ClipStream? _clipStream;
    private bool _loop;
    private bool _mute;
    private float _volume = 1f;
    private readonly List<(AudioTap Tap, bool Silence, TapHandle Handle)> _pendingTaps = new();

    public AudioClip? Clip { get; set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_clipStream != null) _clipStream.Loop = value;
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != null) _voice.Mute = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    /// <summary>Kept for callers that set them; this mixer has no effect chain to bypass.</summary>
    public bool BypassEffects { get; set; }

    public bool BypassListenerEffects { get; set; }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>The play position in seconds: within the clip, or of the stream since it started.</summary>
    public float Time
    {
        get
        {
            if (_clipStream != null && _voice?.Stream == _clipStream) return (float)_clipStream.Position / _clipStream.Clip.SampleRate;
            var stream = _voice?.Stream;
            return stream == null ? 0f : (float)_voice!.FramesRead / stream.Format.SampleRate;
        }
    }

    /// <summary>Frames of the current clip or stream played so far.</summary>
    public long FramesPlayed => _voice?.FramesRead ?? 0;

    /// <summary>The output's format: what taps receive.</summary>
    public PcmFormat OutputFormat => System.Mixer.Format;

    private AudioSystem System => _system ??= AudioSystem.Of(Engine);

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Engine.Log.Warning($"{Name}: audio source has no clip to play.");
            return;
        }
        _clipStream = new ClipStream(Clip, 0) { Loop = _loop };
        VoiceOrCreate().Play(_clipStream);
    }

    /// <summary>Plays <paramref name="stream"/> (a decoder's or a speech queue's samples) in place of the clip.</summary>
    public void Play(ISampleStream stream)
    {
        _clipStream = null;
        VoiceOrCreate().Play(stream);
    }

    public void Stop() => _voice?.Stop();

    /// <summary>
    /// Hands every block this source plays to <paramref name="tap"/> on the mixer's thread.
    /// With <paramref name="silenceOutput"/> the source is not heard while the tap is attached.
    /// </summary>
    public IDisposable AddTap(AudioTap tap, bool silenceOutput = false)
    {
        if (_voice != null) return _voice.AddTap(tap, silenceOutput);
        // Before the source has woken there is no voice yet; the tap is attached when it is created.
        var handle = new TapHandle();
        _pendingTaps.Add((tap, silenceOutput, handle));
        return handle;
    }

    protected override void Awake() => VoiceOrCreate();

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (_voice != null) System.Mixer.Remove(_voice);
        _voice = null;
    }

    private AudioVoice VoiceOrCreate()
    {
        if (_voice != null) return _voice;
        _voice = System.Mixer.CreateVoice();
        _voice.Mute = _mute;
        _voice.Volume = _volume;
        foreach (var (tap, silence, handle) in _pendingTaps)
        {
            if (!handle.Disposed) handle.Inner = _voice.AddTap(tap, silence);
        }
        _pendingTaps.Clear();
        return _voice;
    }

    private sealed class TapHandle : IDisposable
    {
        public IDisposable? Inner { get; set; }
        public bool Disposed { get; private set; }

        public void Dispose()
        {
            Disposed = true;
            Inner?.Dispose();
        }
    }
}
