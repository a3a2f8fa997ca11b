using System.Numerics;
using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.Platform.Video;

/// <summary>
/// The full-screen player on the app's own canvas: a black canvas above every other, the picture fitted above the
/// player controls (play and pause, the seeking bar, the time, Space and the arrow keys), a close control at the top,
/// and Escape (the back key) to leave. Lives on a root object kept across scenes.
/// </summary>
public sealed class FullScreenVideoPlayer : Behaviour, IFullScreenPlayer
{
    public const string ObjectName = "FullScreenVideoPlayer";
    public const int SortOrder = 10000;

    private Canvas _canvas = null!;
    private RawImage _picture = null!;
    private Button _close = null!;
    private VideoPlayer _player = null!;
    private PlayerControls _controls = null!;
    private Action? _finished;

    public bool IsShowing => _canvas.Owner.ActiveSelf;

    public VideoPlayer Player => _player;
    public RawImage Picture => _picture;
    public Button CloseButton => _close;
    public PlayerControls Controls => _controls;

    /// <summary>Where the last film was left, in seconds (its length when it played out).</summary>
    public double LeftAt { get; private set; }

    /// <summary>The engine's full-screen player, created (and registered as <see cref="IFullScreenPlayer"/>) on first use.</summary>
    public static IFullScreenPlayer Of(GameEngine engine)
    {
        var registered = engine.Services.TryGet<IFullScreenPlayer>();
        if (registered != null && registered is not FullScreenVideoPlayer { IsDestroyed: true }) return registered;
        var player = engine.Scenes.Active.CreateRoot(ObjectName).AddComponent<FullScreenVideoPlayer>();
        engine.Services.Set<IFullScreenPlayer>(player);
        return player;
    }

    protected override void Awake()
    {
        KeepAcrossScenes();
        _player = Owner.AddComponent<VideoPlayer>();
        _player.Finished += _ =>
        {
            LeftAt = _player.Duration;
            Leave();
        };
        _player.ErrorReceived += (_, _) => Leave();
        _canvas = Owner.AddChild("FullScreenCanvas").AddComponent<Canvas>();
        _canvas.SortOrder = SortOrder;
        _canvas.Background = Color.Black;
        // Nothing behind the film takes the pointer while it shows.
        _canvas.BlocksPointer = true;
        _picture = Widgets.RawImage(_canvas.Owner, "Picture", _player.Texture);
        _picture.EmptyColor = Color.Black;
        _close = Widgets.Button(_canvas.Owner, "CloseButton", "Close", ButtonStyle.Secondary).WithIcon(Icons.Close);
        _close.Place(new Vector2(1, 0), -Theme.Margin, Theme.Margin, 240, Theme.ButtonHeight);
        _close.Clicked += Close;
        _controls = PlayerControls.Build(_canvas.Owner, "PlayerControls", _player);
        _controls.BottomStretch(Theme.Margin, PlayerControls.ControlsHeight, Theme.Margin, Theme.Margin);
        _canvas.Owner.SetActive(false);
        // The back key is taken in the input phase, before any screen's update can act on it too.
        Engine.InputPhase += TakeBackKey;
    }

    public void PlayFullScreen(string path, Action? finished = null) => PlayFullScreen(path, 0, finished);

    /// <summary>As <see cref="PlayFullScreen(string, Action?)"/>, from <paramref name="startSeconds"/> into the film.</summary>
    public void PlayFullScreen(string path, double startSeconds, Action? finished = null)
    {
        if (IsShowing) Leave();
        _finished = finished;
        LeftAt = startSeconds;
        _canvas.Owner.SetActive(true);
        _player.path = path;
        if (startSeconds > 0) _player.Seek(startSeconds);
        _player.Play();
    }

    public void Close()
    {
        if (IsShowing) Leave();
    }

    protected override void Update()
    {
        if (IsShowing) FitPicture();
    }

    protected override void OnDestroy()
    {
        Engine.InputPhase -= TakeBackKey;
    }

    private void TakeBackKey()
    {
        if (!IsShowing || !Engine.Input.BackReleased) return;
        Engine.Input.ConsumeBack();
        Leave();
    }

    private void Leave()
    {
        if (_player.IsPlaying || _player.IsPaused) LeftAt = _player.Time;
        _player.Stop();
        _canvas.Owner.SetActive(false);
        var finished = _finished;
        _finished = null;
        finished?.Invoke();
    }

    private void FitPicture()
    {
        var texture = _player.Texture;
        // Between the close control and the player controls.
        float top = Theme.Margin + Theme.ButtonHeight + Theme.Grid * 2;
        float bottom = Theme.Margin + PlayerControls.ControlsHeight + Theme.Grid * 2;
        float width = CanvasViewport.Width, height = CanvasViewport.Height - top - bottom;
        if (texture.Width > 1 && texture.Height > 1)
        {
            float scale = Math.Min(width / texture.Width, height / texture.Height);
            (width, height) = (texture.Width * scale, texture.Height * scale);
        }
        _picture.Place(new Vector2(0.5f, 0), 0, top + ((CanvasViewport.Height - top - bottom - height) / 2), width, height);
    }
}
