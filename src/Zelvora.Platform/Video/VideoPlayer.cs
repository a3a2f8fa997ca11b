using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Video;

/// <summary>
/// Plays a local video file into <see cref="Texture"/> at the file's frame rate, with its sound through an audio source
/// on the same object. Opening and decoding run off the main thread; <see cref="Prepared"/>, <see cref="Finished"/>
/// and <see cref="ErrorReceived"/> are raised on the main thread.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private VideoPlayback? _playback;
    private bool _playWhenPrepared;

    /// <summary>The file to play: a plain path or "file://" + path. Changing it stops what is playing.</summary>
    public string path
    {
        get => _path;
        set
        {
            if (value == _path) return;
            Stop();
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

    /// <summary>Seconds into the file, by the playback clock.</summary>
    public double Time => IsPlaying ? _playback?.Time ?? 0 : 0;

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
        var playback = new VideoPlayback(_path, Texture, output.OutputFormat);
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

    /// <summary>Plays from the start, preparing first when needed.</summary>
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

    /// <summary>Stops playing and closes the file; the texture keeps the last picture shown.</summary>
    public void Stop()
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
