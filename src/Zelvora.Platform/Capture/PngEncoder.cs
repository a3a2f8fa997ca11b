/*
 * Encodes an RGBA picture as a complete PNG in memory. Encode checks the size, then writes the
 * signature and the three chunks in the order the format requires: header, pixel data, end.
 * Compress filters and deflates the rows into a single data chunk, and WriteChunk frames each
 * chunk with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zelvora.Platform.Capture;

/// <summary>Writes pictures as PNG: 8-bit RGB (the alpha channel dropped) or RGBA.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private const byte ColourTypeRgb = 2;
    private const byte ColourTypeRgba = 6;
    private const byte FilterSub = 1;

    /// <summary>Encodes RGBA rows (top to bottom) as a PNG; with <paramref name="keepAlpha"/> false, as 24-bit RGB.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A picture needs a width and a height.");
        // A longer buffer is accepted; only the first width * height pixels are read.
        if (rgba.Length < width * height * 4) throw new ArgumentException("Too few pixels for the size.", nameof(rgba));
        int channels = keepAlpha ? 4 : 3;
        using var png = new MemoryStream();
        png.Write(Signature);
        // Width, height, bit depth and colour type fill bytes 0 to 9. The last three stay zero:
        // deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = keepAlpha ? ColourTypeRgba : ColourTypeRgb;
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, Compress(width, height, rgba, channels));
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba, int channels)
    {
        int stride = width * channels;
        var row = new byte[1 + stride];
        var current = new byte[stride];
        using var data = new MemoryStream();
        // The inner scope closes the zlib stream before ToArray, because closing writes the final
        // compressed bytes; leaveOpen keeps the memory stream usable afterwards.
        using (var zlib = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var source = rgba.Slice(y * width * 4, width * 4);
                for (int x = 0, o = 0; x < width; x++, o += channels)
                {
                    for (int c = 0; c < channels; c++) current[o + c] = source[x * 4 + c];
                }
                // Each byte less the one a pixel to its left: screens are mostly flat colour, which this turns into zeros.
                row[0] = FilterSub;
                // The first pixel has no left neighbour and is stored as it is. Differences wrap
                // modulo 256: 10 after 250 is stored as 16, and a reader gets 10 back from 250 +
                // 16.
                for (int i = 0; i < stride; i++) row[1 + i] = (byte)(current[i] - (i >= channels ? current[i - channels] : 0));
                zlib.Write(row);
            }
        }
        return data.ToArray();
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        png.Write(type);
        png.Write(body);
        // The checksum covers type and body but not the length, while the length counts the body
        // alone.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(type, body));
        png.Write(word);
    }
}
