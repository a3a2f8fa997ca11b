using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Video;

/// <summary>
/// Plays a local video file into <see cref="Texture"/> at the file's frame rate, with its sound through an audio source
/// on the same object. Opening and decoding run off the main thread; <see cref="Prepared"/>, <see cref="Finished"/>
/// and <see cref="ErrorReceived"/> are raised on the main thread. Pausing closes the decoders and remembers the point;
/// playing on or seeking opens the file again from there, so a paused player holds no processes.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    // The margin kept before the end when seeking: a point past the last picture would open onto nothing.
    private const double EndMargin = 0.1;

    private VideoPlayback? _playback;
    private bool _playWhenPrepared;
    private double _heldAt;

    /// <summary>The file to play: a plain path or "file://" + path. Changing it stops what is playing.</summary>
    public string path
    {
        get => _path;
        set
        {
            if (value == _path) return;
            Stop();
            Info = null;
            _path = value ?? "";
        }
    }

    private string _path = "";

    /// <summary>The current picture; the same texture for every file, resized to each file's picture.</summary>
    public PixelTexture Texture { get; } = new(1, 1);

    /// <summary>Where the sound goes; an audio source on this object is used (or added) when none is set.</summary>
    public AudioSource? AudioOutput { get; set; }

    /// <summary>True once the file is open and its first picture is in the texture.</summary>
    public bool IsPrepared { get; private set; }

    public bool IsPreparing => _playback != null && !IsPrepared;

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or opening the file to play it (after a seek while playing, say).</summary>
    public bool IsPlayingOrStarting => IsPlaying || _playWhenPrepared;

    /// <summary>Paused (or moved by <see cref="Seek"/> while not playing): <see cref="Play"/> goes on from <see cref="Time"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the file: by the playback clock while playing, the held point while paused, else 0.</summary>
    public double Time => IsPlaying && _playback != null ? Math.Min(_playback.StartSeconds + _playback.Time, Math.Max(Duration, _playback.StartSeconds)) : IsPaused ? _heldAt : 0;

    /// <summary>The opened file's length in seconds; 0 until prepared or when the file does not say.</summary>
    public double Duration => Info?.DurationSeconds ?? 0;

    /// <summary>The opened file's streams; null until prepared.</summary>
    public VideoInfo? Info { get; private set; }

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? Finished;
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Opens the file and shows its first picture; <see cref="Prepared"/> follows. Does nothing while open.</summary>
    public void Prepare()
    {
        if (_playback != null) return;
        if (string.IsNullOrEmpty(_path))
        {
            Fail("no file to play");
            return;
        }
        var output = Output();
        var playback = new VideoPlayback(_path, Texture, output.OutputFormat, IsPaused ? _heldAt : 0);
        _playback = playback;
        // Opening waits on ffprobe and the first decoded picture: a thread of its own, not one the pool needs.
        Task.Factory.StartNew(() =>
        {
            try
            {
                playback.Prepare();
                Engine.MainThread.Post(() => OnPrepared(playback), "VideoPlayer.Prepared");
            }
            catch (OperationCanceledException)
            {
                // Stopped while opening; nobody is waiting for this file any more.
            }
            catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or KeyNotFoundException)
            {
                Engine.MainThread.Post(() => OnPrepareFailed(playback, e.Message), "VideoPlayer.ErrorReceived");
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Plays from the start, or on from the point where it was paused; prepares first when needed.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        if (IsPrepared)
        {
            Begin(_playback!);
            return;
        }
        _playWhenPrepared = true;
        Prepare();
    }

    /// <summary>Holds the picture and the point; <see cref="Play"/> goes on from there. Does nothing unless playing or about to.</summary>
    public void Pause()
    {
        if (!IsPlaying && !_playWhenPrepared) return;
        double at = Time;
        Close();
        IsPaused = true;
        _heldAt = at;
    }

    /// <summary>
    /// Moves to <paramref name="seconds"/> into the file (kept inside it): a playing player plays on from there, any
    /// other shows the picture there and holds the point for <see cref="Play"/>.
    /// </summary>
    public void Seek(double seconds)
    {
        if (string.IsNullOrEmpty(_path)) return;
        bool play = IsPlaying || _playWhenPrepared;
        double end = Duration > EndMargin ? Duration - EndMargin : 0;
        double to = Math.Clamp(double.IsFinite(seconds) ? seconds : 0, 0, Info != null ? end : Math.Max(0, seconds));
        Close();
        IsPaused = true;
        _heldAt = to;
        if (play) Play();
        else Prepare();
    }

    /// <summary>Stops playing and closes the file; the texture keeps the last picture shown.</summary>
    public void Stop()
    {
        Close();
        IsPaused = false;
        _heldAt = 0;
    }

    private void Close()
    {
        _playWhenPrepared = false;
        IsPlaying = false;
        IsPrepared = false;
        var playback = _playback;
        _playback = null;
        if (playback == null) return;
        AudioOutput?.Stop();
        playback.Dispose();
    }

    // A player whose screen is hidden stops, as it would on a phone.
    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private void OnPrepared(VideoPlayback playback)
    {
        if (playback != _playback || IsDestroyed) return;
        IsPrepared = true;
        Info = playback.Info;
        Prepared?.Invoke(this);
        // A handler may have stopped the player or changed the file.
        if (_playWhenPrepared && _playback == playback && IsPrepared) Begin(playback);
    }

    private void OnPrepareFailed(VideoPlayback playback, string message)
    {
        if (playback != _playback) return;
        _playback = null;
        playback.Dispose();
        Fail(message);
    }

    private void Begin(VideoPlayback playback)
    {
        _playWhenPrepared = false;
        IsPlaying = true;
        IsPaused = false;
        var output = Output();
        if (playback.Audio != null) output.Play(playback.Audio);
        playback.Finished += () => Engine.MainThread.Post(() => OnFinished(playback), "VideoPlayer.Finished");
        playback.Failed += m => Engine.MainThread.Post(() =>
        {
            if (playback != _playback) return;
            Stop();
            Fail(m);
        }, "VideoPlayer.ErrorReceived");
        playback.Start(() => output.FramesPlayed);
    }

    private void OnFinished(VideoPlayback playback)
    {
        if (playback != _playback) return;
        // Played out: closed, so the next Play starts again from the beginning.
        Stop();
        Finished?.Invoke(this);
    }

    private void Fail(string message)
    {
        Engine.Log.Error($"video player: cannot play \"{_path}\": {message}");
        ErrorReceived?.Invoke(this, message);
    }

    private AudioSource Output()
    {
        AudioOutput ??= Owner.GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        return AudioOutput;
    }
}
