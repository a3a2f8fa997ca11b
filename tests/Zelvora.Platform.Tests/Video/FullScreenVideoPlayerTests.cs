/*
 * Drives the full-screen film player on a headless engine with a silent audio output. Each test
 * starts a film with PlayFullScreen, ticks the engine through PlayerRig.RunUntil, and checks
 * through the callback how often and in what order films are handed back. A BackWatcher on the
 * active scene plays the part of the screen underneath and counts the back releases that reach it.
 */
using System.Numerics;
using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Video;

namespace Zelvora.Platform.Tests.Video;

public sealed class FullScreenVideoPlayerTests : IClassFixture<TestMedia>, IDisposable
{
    private readonly TestMedia _media;
    private readonly GameEngine _engine = new();
    private readonly AudioSystem _audio = new(new NullAudioOutput(new PcmFormat(48000, 2)));
    private readonly BackWatcher _screenBehind;
    private int _finished;

    public FullScreenVideoPlayerTests(TestMedia media)
    {
        _media = media;
        _engine.Services.Set(_audio);
        _screenBehind = _engine.Scenes.Active.CreateRoot("Screen behind").AddComponent<BackWatcher>();
    }

    /// <summary>
    /// Looked up again at each use. The tests rely on getting the same instance for the same
    /// engine, which the replacement test asserts.
    /// </summary>
    private FullScreenVideoPlayer Player => (FullScreenVideoPlayer)FullScreenVideoPlayer.Of(_engine);

    [Fact]
    public void Plays_over_the_whole_canvas_and_hands_back_once_when_the_film_ends()
    {
        Player.PlayFullScreen("file://" + _media.Silent, () => _finished++);

        Assert.True(PlayerRig.RunUntil(_engine, () => Player.Player.Texture.Version > 5), "no pictures came");
        var canvas = Player.Picture.Canvas!;
        Assert.True(Player.IsShowing);
        Assert.Equal(FullScreenVideoPlayer.SortOrder, canvas.SortOrder);
        // The film's canvas must be the last in the list, even with another screen present.
        Assert.Equal(UiSystem.For(_engine).Canvases[^1], canvas);
        Assert.Same(Player.Player.Texture, Player.Picture.Texture);
        // 96 × 64 fitted to the 1080-wide canvas keeps its shape.
        Assert.Equal(1080, Player.Picture.Rect.Width, 1);
        // 1080 × 64 / 96 = 720.
        Assert.Equal(720, Player.Picture.Rect.Height, 1);
        Assert.True(PlayerRig.RunUntil(_engine, () => _finished > 0), "the film never ended");
        // The condition never holds, so this just runs 0.3 s more, in which a second callback
        // would raise the count to 2.
        PlayerRig.RunUntil(_engine, () => false, 0.3);

        Assert.Equal(1, _finished);
        Assert.False(Player.IsShowing);
    }

    [Fact]
    public void Escape_leaves_the_film_and_the_screen_behind_does_not_see_the_key()
    {
        Player.PlayFullScreen(_media.WithSound, () => _finished++);
        Assert.True(PlayerRig.RunUntil(_engine, () => Player.Player.IsPlaying));

        // Press and release get a tick each, so the engine sees them in separate frames. The
        // watcher counts releases, so the second tick is the one that could leak.
        _engine.Input.PressKey(Key.Escape);
        _engine.Tick(1f / 60);
        _engine.Input.ReleaseKey(Key.Escape);
        _engine.Tick(1f / 60);
        // Noted after the film was left; half a second of further ticks must not bring another
        // picture.
        long version = Player.Player.Texture.Version;
        PlayerRig.RunUntil(_engine, () => false, 0.5);

        Assert.Equal(1, _finished);
        Assert.False(Player.IsShowing);
        Assert.False(Player.Player.IsPlaying);
        Assert.Equal(version, Player.Player.Texture.Version);
        Assert.Equal(0, _screenBehind.BackSeen);
    }

    [Fact]
    public void The_close_control_leaves_the_film()
    {
        Player.PlayFullScreen(_media.WithSound, () => _finished++);
        Assert.True(PlayerRig.RunUntil(_engine, () => Player.Player.IsPlaying));
        var close = Player.CloseButton.Rect;

        // Moving, pressing and releasing each get their own tick, so the pointer already rests on
        // the middle of the control when the button goes down.
        _engine.Input.MovePointer(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        _engine.Tick(1f / 60);
        _engine.Input.PressButton();
        _engine.Tick(1f / 60);
        _engine.Input.ReleaseButton();
        _engine.Tick(1f / 60);

        Assert.Equal(1, _finished);
        Assert.False(Player.IsShowing);
        Assert.False(Player.Player.IsPlaying);
    }

    [Fact]
    public void A_second_film_replaces_the_first_which_is_handed_back_first()
    {
        var order = new List<string>();
        Player.PlayFullScreen(_media.WithSound, () => order.Add("first"));
        Assert.True(PlayerRig.RunUntil(_engine, () => Player.Player.IsPlaying));

        // Started while the first film still plays, so the first callback has to come from the
        // replacement and not from that film's end.
        Player.PlayFullScreen(_media.Silent, () => order.Add("second"));
        Assert.True(PlayerRig.RunUntil(_engine, () => order.Count == 2), "the second film never ended");

        Assert.Equal(["first", "second"], order);
        Assert.Same(Player, FullScreenVideoPlayer.Of(_engine));
    }

    public void Dispose()
    {
        // The player is stopped while the audio system it plays through still exists.
        Player.Player.Stop();
        _audio.Dispose();
    }

    private sealed class BackWatcher : Behaviour
    {
        public int BackSeen { get; private set; }

        protected override void Update()
        {
            // Stays at zero only if the film player keeps the release from the components behind
            // it.
            if (Engine.Input.BackReleased) BackSeen++;
        }
    }
}
