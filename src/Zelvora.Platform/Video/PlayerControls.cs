using System.Globalization;
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;

namespace Zelvora.Platform.Video;

/// <summary>
/// The controls of a video player: play and pause, a progress bar that seeks, the elapsed and total time. Space plays
/// or pauses and the arrow keys skip back and forward while the controls are on screen and no focused control takes
/// the key; the topmost controls on screen take it first.
/// </summary>
public sealed class PlayerControls : UIElement, IPageKeys
{
    public const float ControlsHeight = 224;
    public const double SkipSeconds = 5;
    public const string PlayCaption = "Play", PauseCaption = "Pause", ReplayCaption = "Replay";

    private VideoPlayer? _player;
    private bool _playedOut;

    public Button PlayPauseButton { get; private set; } = null!;
    public SeekBar Bar { get; private set; } = null!;
    public Text TimeText { get; private set; } = null!;

    public VideoPlayer? Player
    {
        get => _player;
        set
        {
            if (_player == value) return;
            if (_player != null) _player.Finished -= OnFinished;
            _player = value;
            if (_player != null) _player.Finished += OnFinished;
            _playedOut = false;
        }
    }

    /// <summary>The bar, the play button and the time, for <paramref name="player"/>; place the returned element.</summary>
    public static PlayerControls Build(SceneObject parent, string name, VideoPlayer? player = null)
    {
        var controls = parent.AddChild(name).AddComponent<PlayerControls>();
        controls.Size = new Vector2(CanvasViewport.Width - (2 * Theme.Margin), ControlsHeight);
        var bar = controls.Owner.AddChild("SeekBar").AddComponent<SeekBar>();
        bar.TopStretch(0, 64);
        bar.Seeked += controls.SeekToFraction;
        var play = Widgets.Button(controls.Owner, "PlayPauseButton", PlayCaption);
        play.Place(new Vector2(0, 1), 0, 0, 280, Theme.ButtonHeight);
        play.Clicked += controls.TogglePlay;
        var time = Widgets.Text(controls.Owner, "TimeText", Clock(0) + " / " + Clock(0), Theme.Body, Theme.Slate);
        time.Wrap = false;
        time.Place(new Vector2(0, 1), 280 + (Theme.Grid * 3), 0, 320, Theme.ButtonHeight);
        time.VerticalAlign = VerticalAlign.Middle;
        controls.PlayPauseButton = play;
        controls.Bar = bar;
        controls.TimeText = time;
        controls.Player = player;
        return controls;
    }

    /// <summary>"m:ss", or "h:mm:ss" from an hour on; whole seconds, rounded down.</summary>
    public static string Clock(double seconds)
    {
        long whole = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Floor(seconds) : 0;
        var t = TimeSpan.FromSeconds(whole);
        return t.TotalHours >= 1
            ? ((long)t.TotalHours).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture)
            : ((long)t.TotalMinutes).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:ss", CultureInfo.InvariantCulture);
    }

    public void TogglePlay()
    {
        if (_player == null) return;
        if (_player.IsPlayingOrStarting) _player.Pause();
        else
        {
            _playedOut = false;
            _player.Play();
        }
        Refresh();
    }

    /// <summary>Moves the point by <paramref name="seconds"/> (back when negative), playing on if it was playing.</summary>
    public void SkipBy(double seconds)
    {
        if (_player == null || _player.Duration <= 0) return;
        _playedOut = false;
        _player.Seek(_player.Time + seconds);
        Refresh();
    }

    public bool OnKey(InputEvent key, InputState input)
    {
        if (_player == null || !Enabled) return false;
        switch (key.Key)
        {
            case Key.Space when !key.Repeat:
                TogglePlay();
                return true;
            case Key.Left:
                SkipBy(-SkipSeconds);
                return true;
            case Key.Right:
                SkipBy(SkipSeconds);
                return true;
            default:
                return false;
        }
    }

    protected override void Update() => Refresh();

    private void SeekToFraction(float fraction)
    {
        if (_player == null || _player.Duration <= 0) return;
        _playedOut = false;
        _player.Seek(fraction * _player.Duration);
        Refresh();
    }

    private void OnFinished(VideoPlayer player)
    {
        _playedOut = true;
        Refresh();
    }

    private void Refresh()
    {
        if (PlayPauseButton == null) return;
        double duration = _player?.Duration ?? 0;
        double time = _playedOut ? duration : _player?.Time ?? 0;
        bool playing = _player is { IsPlayingOrStarting: true };
        PlayPauseButton.CaptionText!.Value = playing ? PauseCaption : _playedOut ? ReplayCaption : PlayCaption;
        PlayPauseButton.WithIcon(playing ? Icons.Pause : _playedOut ? Icons.Restart : Icons.Play);
        PlayPauseButton.Interactable = _player != null && !string.IsNullOrEmpty(_player.path);
        Bar.Interactable = duration > 0;
        if (!Bar.IsDragging) Bar.Fraction = duration > 0 ? (float)(time / duration) : 0;
        // The length to the nearest second: a file a few milliseconds short of 4 s reads as 4 s long.
        TimeText.Value = Clock(Bar.IsDragging ? Bar.Fraction * duration : time) + " / " + Clock(Math.Round(duration));
    }
}
