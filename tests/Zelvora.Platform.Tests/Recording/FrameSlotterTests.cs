using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Tests.Recording;

public class FrameSlotterTests
{
    // Stamps in frames of a 60 Hz grid; each result is the repeats of the previous picture before the frame, or -1 when it is left out.
    [Theory]
    [InlineData(new[] { 0.0, 1, 2, 3 }, new[] { 0, 0, 0, 0 }, 4)]             // on time
    [InlineData(new[] { 0.0, 1, 4, 5 }, new[] { 0, 0, 2, 0 }, 6)]             // a stall: the gap repeats the last picture
    [InlineData(new[] { 3.0, 4 }, new[] { 3, 0 }, 5)]                         // the first picture also covers the time before it
    [InlineData(new[] { 0.0, 1.4, 1.6, 3 }, new[] { 0, 0, 0, 0 }, 4)]         // jitter: a frame less than one early takes the next slot
    [InlineData(new[] { 0.0, 1, 1.2, 1.3, 3 }, new[] { 0, 0, 0, -1, 0 }, 4)]  // too many frames: the surplus is left out
    public void Frames_land_on_the_rate_grid(double[] stamps, int[] expected, long slots)
    {
        var slotter = new FrameSlotter(60);
        var placed = stamps.Select(s => slotter.Place(s / 60) is long g ? (int)g : -1).ToArray();
        Assert.Equal(expected, placed);
        Assert.Equal(slots, slotter.NextSlot);
    }

    [Fact]
    public void Padding_holds_the_last_picture_until_the_end()
    {
        var slotter = new FrameSlotter(60);
        Assert.Equal(0, slotter.PadTo(1));
        slotter.Place(0);
        Assert.Equal(59, slotter.PadTo(1));
        Assert.Equal(60, slotter.NextSlot);
        Assert.Equal(0, slotter.PadTo(0.5));
    }
}
