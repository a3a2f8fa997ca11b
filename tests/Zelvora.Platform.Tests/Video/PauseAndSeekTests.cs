/*
 * Takes one VideoPlayer through pause, resume and seek with PlayerRig's frame loop, and checks the
 * clock text of PlayerControls separately. The test framework creates the class anew for each
 * case, so every case gets its own media folder and rig, and Dispose clears both away.
 */
using Zelvora.Platform.Video;

namespace Zelvora.Platform.Tests.Video;

/// <summary>Pausing, playing on and seeking, against real files decoded in real time.</summary>
public sealed class PauseAndSeekTests : IDisposable
{
    private readonly TestMedia _media = new();
    private readonly PlayerRig _rig = new();

    public void Dispose()
    {
        // The rig goes first: it stops the player before the files it reads are deleted.
        _rig.Dispose();
        _media.Dispose();
    }

    [Fact]
    public void A_paused_player_holds_its_point_and_plays_on_from_it()
    {
        var player = _rig.Player;
        player.path = _media.WithSound;
        player.Play();
        Assert.True(_rig.RunUntil(() => player.Time > 0.5), "never reached half a second");

        player.Pause();
        double held = player.Time;
        Assert.True(player.IsPaused && !player.IsPlaying);
        _rig.RunFor(0.3);
        // Compared without tolerance, because a paused clock has to stand still and not merely run
        // slowly.
        Assert.Equal(held, player.Time);

        player.Play();
        Assert.True(_rig.RunUntil(() => player.IsPlaying));
        // The point held is above 0.5 s, so the lower bound is above 0.45 s and a restart from the
        // beginning would fail.
        Assert.InRange(player.Time, held - 0.05, held + 0.5);
        Assert.True(_rig.RunUntil(() => _rig.FinishedCount == 1), "did not play out after the pause");
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void Seeking_moves_the_point_whether_playing_or_not_and_stays_inside_the_file()
    {
        var player = _rig.Player;
        player.path = _media.WithSound;
        player.Prepare();
        Assert.True(_rig.RunUntil(() => player.IsPrepared));
        double duration = player.Duration;
        Assert.InRange(duration, 1.4, 1.7);

        player.Seek(1.0);
        // Time gives the new point at once, before any tick; the picture for it follows later,
        // which the next wait covers.
        Assert.Equal(1.0, player.Time);
        Assert.True(_rig.RunUntil(() => player.IsPrepared), "the picture at the point was not shown");
        Assert.False(player.IsPlaying);

        player.Play();
        Assert.True(_rig.RunUntil(() => player.IsPlaying));
        Assert.InRange(player.Time, 1.0, 1.3);
        player.Seek(0.2);
        // No second Play is needed: a seek made while playing goes on playing.
        Assert.True(_rig.RunUntil(() => player.IsPlaying));
        Assert.InRange(player.Time, 0.2, 0.6);

        player.Seek(60);
        // A point past the end is held 0.1 s before it, so 60 in a 1.5 s file becomes 1.4.
        Assert.Equal(duration - 0.1, player.Time, 3);
        player.Seek(-5);
        Assert.True(_rig.RunUntil(() => player.IsPlaying));
        Assert.InRange(player.Time, 0, 0.4);
        Assert.Empty(_rig.Errors);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 9.99 reads 0:09. 3725 is 1 h, 2 min and 5 s; negative and
    /// undefined times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9.99, "0:09")]
    [InlineData(61.2, "1:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3725, "1:02:05")]
    [InlineData(-3, "0:00")]
    [InlineData(double.NaN, "0:00")]
    public void The_time_reads_minutes_and_seconds_and_hours_from_an_hour_on(double seconds, string shown)
        => Assert.Equal(shown, PlayerControls.Clock(seconds));
}
