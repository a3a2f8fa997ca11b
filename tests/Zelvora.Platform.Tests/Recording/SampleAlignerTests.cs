using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Tests.Recording;

public class SampleAlignerTests
{
    private const int Rate = 1000;

    // Chunks of 10 frames at 1 kHz; each is (stamp in ms, expected silence, expected skip).
    [Theory]
    [InlineData(0, new[] { 0, 10, 20, 30 }, new[] { 0, 0, 0, 0 }, new[] { 0, 0, 0, 0 })]            // steady
    [InlineData(0, new[] { 50, 60 }, new[] { 50, 0 }, new[] { 0, 0 })]                              // late start: silence first
    [InlineData(0, new[] { 0, 25, 20 }, new[] { 0, 0, 0 }, new[] { 0, 0, 0 })]                      // stamp jitter inside the tolerance is ignored
    [InlineData(0, new[] { 0, 10, 100, 110 }, new[] { 0, 0, 80, 0 }, new[] { 0, 0, 0, 0 })]         // a gap the device left
    [InlineData(0, new[] { 100, 100, 100, 100, 100, 150 }, new[] { 100, 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0, 0 })] // ahead by 40: within tolerance
    [InlineData(25, new[] { 0, 10, 20, 30, 40 }, new[] { 0, 0, 0, 0, 0 }, new[] { 10, 10, 5, 0, 0 })] // encoder delay skipped across chunks
    public void Chunks_are_placed_on_the_clock(int delay, int[] stampsMs, int[] silence, int[] skip)
    {
        var aligner = new SampleAligner(Rate, delay);
        for (int i = 0; i < stampsMs.Length; i++)
        {
            var (s, k) = aligner.Place(stampsMs[i] / 1000.0, 10);
            Assert.Equal((silence[i], skip[i]), ((int)s, k));
        }
    }

    [Fact]
    public void Samples_piling_up_ahead_of_the_clock_are_skipped()
    {
        var aligner = new SampleAligner(Rate);
        aligner.Place(0, 100);
        // 100 frames are placed but the clock says only 10 ms passed: 90 ahead, beyond the 40 tolerance.
        Assert.Equal((0L, 10), aligner.Place(0.010, 10));
        Assert.Equal((0L, 10), aligner.Place(0.020, 10));
        Assert.Equal(100, aligner.FramesPlaced);
    }
}
