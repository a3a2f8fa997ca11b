/*
 * Checks that GameClock adds scaled and unscaled time separately and counts negative, NaN or
 * infinite input as zero.
 */
using Zelvora.Engine.Timing;

namespace Zelvora.Engine.Tests.Timing;

public sealed class GameClockTests
{
    [Theory]
    [InlineData(0.5f, 1f, 0.5, 0.5)]
    [InlineData(0.5f, 2f, 1.0, 0.5)]
    [InlineData(0.5f, 0f, 0.0, 0.5)]
    [InlineData(0.5f, -1f, 0.0, 0.5)]
    [InlineData(0.5f, float.NaN, 0.0, 0.5)]
    [InlineData(-0.5f, 1f, 0.0, 0.0)]
    [InlineData(float.NaN, 1f, 0.0, 0.0)]
    [InlineData(float.PositiveInfinity, 1f, 0.0, 0.0)]
    public void Game_time_follows_frame_time_times_scale_and_bad_values_never_poison_it(float delta, float scale, double game, double unscaled)
    {
        var clock = new GameClock { TimeScale = scale };

        clock.Advance(delta);
        // The second step shows whether a bad value stuck in the sums; the frame count rises to 2
        // even when the delta was rejected.
        clock.Advance(delta);

        Assert.Equal(2 * game, clock.Time, 6);
        Assert.Equal(2 * unscaled, clock.UnscaledTime, 6);
        Assert.Equal(2, clock.FrameCount);
    }
}
