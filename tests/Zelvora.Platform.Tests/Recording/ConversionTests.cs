using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Tests.Recording;

public class ConversionTests
{
    // Pixels named by one letter: each letter's code is written into the red channel.
    private static byte[] Picture(string rows, int width)
    {
        var rgba = new byte[rows.Length * 4];
        for (int i = 0; i < rows.Length; i++) rgba[i * 4] = (byte)rows[i];
        return rgba;
    }

    private static string Letters(byte[] rgba) => new(Enumerable.Range(0, rgba.Length / 4).Select(i => (char)rgba[i * 4]).ToArray());

    [Theory]
    [InlineData("abcdefgh", 4, 2, 2, 2, "bcfg")]           // wider than the frame: the sides are cropped evenly
    [InlineData("abcdefgh", 2, 4, 2, 2, "cdef")]           // taller than the frame: top and bottom are cropped
    [InlineData("abcd", 2, 2, 4, 4, "aabbaabbccddccdd")]   // smaller: every pixel is repeated
    public void Frames_of_another_size_fill_the_writer_frame_cropped_around_the_centre(string source, int sw, int sh, int dw, int dh, string expected)
    {
        var output = new byte[dw * dh * 4];
        new FrameFitter(dw, dh).Fit(Picture(source, sw), sw, sh, output);
        Assert.Equal(expected, Letters(output));
    }

    [Theory]
    [InlineData(new[] { 0.5f, -0.25f }, 1, 2, new[] { 0.5f, 0.5f, -0.25f, -0.25f })]
    [InlineData(new[] { 0.5f, 0.25f, -1f, 0f }, 2, 1, new[] { 0.375f, -0.5f })]
    [InlineData(new[] { 0.1f, 0.2f }, 2, 2, new[] { 0.1f, 0.2f })]
    public void Channels_spread_from_mono_and_fold_to_mono(float[] source, int from, int to, float[] expected)
    {
        var output = new float[source.Length / from * to];
        ChannelMix.Convert(source, from, output, to);
        Assert.Equal(expected, output);
    }
}
