/*
 * Checks that BitmapDecoder turns uncompressed 24-bit and 32-bit bitmaps into RGBA with the top
 * row first, and refuses other or cut-off data. Bitmap builds the input with a different colour
 * channel in each row, so swapped rows or swapped red and blue show up in the result.
 */
using Zelvora.Platform.Camera;

namespace Zelvora.Platform.Tests.Camera;

public class BitmapDecoderTests
{
    // A 3 × 2 bitmap: pixels are (B, G, R[, A]) and each row is padded to four bytes.
    private static byte[] Bitmap(int bits, bool topDown)
    {
        // Rounds the row up to a multiple of four: 24 bits give 9 bytes, padded to 12, and 32 bits
        // give exactly 12.
        int bpp = bits / 8, stride = (3 * bpp + 3) & ~3;
        var data = new byte[54 + stride * 2];
        data[0] = (byte)'B';
        data[1] = (byte)'M';
        // The pixels start at 54, after a 14-byte file header and a 40-byte info header.
        BitConverter.TryWriteBytes(data.AsSpan(10), 54);
        BitConverter.TryWriteBytes(data.AsSpan(14), 40);
        BitConverter.TryWriteBytes(data.AsSpan(18), 3);
        // A negative height marks a bitmap whose first stored row is the top one.
        BitConverter.TryWriteBytes(data.AsSpan(22), topDown ? -2 : 2);
        BitConverter.TryWriteBytes(data.AsSpan(28), (short)bits);
        for (int row = 0; row < 2; row++)
        {
            // The top row is red-ish (R = 10 + x), the bottom row blue-ish (B = 20 + x).
            int picture = topDown ? row : 1 - row;
            for (int x = 0; x < 3; x++)
            {
                int at = 54 + row * stride + x * bpp;
                if (picture == 0) data[at + 2] = (byte)(10 + x);
                else data[at] = (byte)(20 + x);
            }
        }
        return data;
    }

    [Theory]
    [InlineData(24, false)]
    [InlineData(24, true)]
    [InlineData(32, false)]
    public void Bitmaps_become_rgba_with_the_top_row_first(int bits, bool topDown)
    {
        byte[] rgba = [];
        Assert.True(BitmapDecoder.TryDecode(Bitmap(bits, topDown), ref rgba, out int w, out int h));
        Assert.Equal((3, 2), (w, h));
        // Alpha is 255 for 32-bit input too, although Bitmap leaves its fourth byte at 0.
        Assert.Equal(new byte[]
        {
            10, 0, 0, 255, 11, 0, 0, 255, 12, 0, 0, 255,
            0, 0, 20, 255, 0, 0, 21, 255, 0, 0, 22, 255,
        }, rgba);
    }

    [Fact]
    public void Compressed_or_truncated_frames_are_refused()
    {
        byte[] rgba = [];
        Assert.False(BitmapDecoder.TryDecode([0xFF, 0xD8, 0xFF, 0xE0, .. new byte[60]], ref rgba, out _, out _));
        // The whole bitmap is 54 + 2 * 12 = 78 bytes, so 60 keep the header but only part of the
        // first row.
        Assert.False(BitmapDecoder.TryDecode(Bitmap(24, false)[..60], ref rgba, out _, out _));
    }
}
