using System.Buffers.Binary;

namespace Zelvora.Platform.Camera;

/// <summary>
/// Turns the device-independent bitmaps the capture library hands over (24 or 32 bits, rows bottom first unless the
/// height is negative) into RGBA with rows top first.
/// </summary>
internal static class BitmapDecoder
{
    /// <summary>False when the bytes are not an uncompressed 24- or 32-bit bitmap (a JPEG frame, say).</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bmp, ref byte[] rgba, out int width, out int height)
    {
        width = height = 0;
        if (bmp.Length < 54 || bmp[0] != 'B' || bmp[1] != 'M') return false;
        int dataOffset = BinaryPrimitives.ReadInt32LittleEndian(bmp[10..]);
        width = BinaryPrimitives.ReadInt32LittleEndian(bmp[18..]);
        int rawHeight = BinaryPrimitives.ReadInt32LittleEndian(bmp[22..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(bmp[28..]);
        int compression = BinaryPrimitives.ReadInt32LittleEndian(bmp[30..]);
        height = Math.Abs(rawHeight);
        if (width <= 0 || height <= 0 || (bits != 24 && bits != 32) || (compression != 0 && compression != 3)) return false;
        int bytesPerPixel = bits / 8;
        int stride = (width * bytesPerPixel + 3) & ~3;
        if (dataOffset < 0 || (long)dataOffset + (long)stride * height > bmp.Length) return false;
        if (rgba.Length != width * height * 4) rgba = new byte[width * height * 4];
        bool bottomUp = rawHeight > 0;
        for (int y = 0; y < height; y++)
        {
            var src = bmp.Slice(dataOffset + (bottomUp ? height - 1 - y : y) * stride, width * bytesPerPixel);
            var dst = rgba.AsSpan(y * width * 4, width * 4);
            for (int x = 0, s = 0, d = 0; x < width; x++, s += bytesPerPixel, d += 4)
            {
                dst[d] = src[s + 2];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s];
                dst[d + 3] = 255;
            }
        }
        return true;
    }
}
