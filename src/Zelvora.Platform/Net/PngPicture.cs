/*
 * Turns PNG bytes into an RGBA PixelTexture in three stages. Decode walks the chunks, checks the
 * header and gathers the palette, its alpha and the compressed data; at IEND, Build inflates that
 * data, has Unfilter undo the row filters and expands each pixel to four bytes. TryDecode wraps it
 * all, so unsupported input and the listed exceptions both come out as null.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Zelvora.Engine.Rendering;

namespace Zelvora.Platform.Net;

/// <summary>
/// Makes a picture from the bytes of a downloaded PNG: 8 bits a sample, grey, grey with alpha, RGB, RGBA or a palette,
/// not interlaced. The pictures come from other people's servers, so the size is bounded before anything is inflated.
/// </summary>
public static class PngPicture
{
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture, or null for bytes that are not a PNG this decoder reads.</summary>
    public static PixelTexture? TryDecode(byte[] bytes)
    {
        try
        {
            return Decode(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            return null;
        }
    }

    private static PixelTexture? Decode(byte[] bytes)
    {
        // 33 bytes are the 8-byte signature plus a whole IHDR chunk: 4 length, 4 type, 13 body and
        // 4 checksum.
        if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var data = new MemoryStream();
        // Each chunk has 12 bytes around its body: length, type and a trailing checksum, which is
        // stepped over without being verified.
        for (int at = 8; at + 12 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            // The 12L makes the sum a long, so a length near int.MaxValue cannot overflow and slip
            // past the check.
            if (length < 0 || at + 12L + length > bytes.Length) return null;
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var body = bytes.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colourType = body[9];
                    // Bit depth 8, standard compression and filters, no interlacing.
                    if (body[8] != 8 || body[10] != 0 || body[11] != 0 || body[12] != 0) return null;
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = body.ToArray();
                    break;
                case "IDAT":
                    // The image data may be split over several IDAT chunks at any byte, so the
                    // pieces are joined before inflating.
                    data.Write(body);
                    break;
                case "IEND":
                    // Without an IHDR the colour type is still -1, which Build maps to 0 channels
                    // and rejects.
                    return Build(width, height, colourType, palette, paletteAlpha, data.ToArray());
            }
            at += 12 + length;
        }
        return null;
    }

    private static PixelTexture? Build(int width, int height, int colourType, byte[]? palette, byte[]? paletteAlpha, byte[] compressed)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || (colourType == 3 && palette == null)) return null;
        int stride = width * channels;
        // Each row has one filter byte before its samples. At the largest size, RGBA at 4096 by
        // 4096, this is 16385 * 4096 = 67,112,960 bytes, well within an int.
        var raw = new byte[(stride + 1) * height];
        using (var inflate = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = inflate.Read(raw, read, raw.Length - read);
                // A read may return less than asked, hence the loop; 0 before the buffer is full
                // means the data is too short for the stated size.
                if (n == 0) return null;
                read += n;
            }
        }

        var rows = new byte[stride * height];
        Unfilter(raw, rows, stride, height, channels);
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            var px = rows.AsSpan(i * channels, channels);
            var o = rgba.AsSpan(i * 4, 4);
            switch (colourType)
            {
                case 0: o[0] = o[1] = o[2] = px[0]; o[3] = 255; break;
                case 4: o[0] = o[1] = o[2] = px[0]; o[3] = px[1]; break;
                case 2: px.CopyTo(o); o[3] = 255; break;
                case 6: px.CopyTo(o); break;
                case 3:
                    int p = px[0];
                    // Index 5 uses bytes 15 to 17, so the palette must hold at least 18.
                    if (p * 3 + 2 >= palette!.Length) return null;
                    o[0] = palette[p * 3];
                    o[1] = palette[(p * 3) + 1];
                    o[2] = palette[(p * 3) + 2];
                    // The alpha table may be shorter than the palette; entries beyond its end are
                    // opaque.
                    o[3] = paletteAlpha != null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                    break;
            }
        }
        var texture = new PixelTexture(width, height);
        texture.Write(width, height, rgba);
        return texture;
    }

    private static void Unfilter(byte[] raw, byte[] rows, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            // On the first row, up is negative; it is used only when y > 0.
            int src = (y * (stride + 1)) + 1, dst = y * stride, up = dst - stride;
            for (int x = 0; x < stride; x++)
            {
                // a is the same sample one pixel to the left, b the one above and c the one above
                // a, all already unfiltered; neighbours outside the picture count as 0.
                int a = x >= bpp ? rows[dst + x - bpp] : 0;
                int b = y > 0 ? rows[up + x] : 0;
                int c = x >= bpp && y > 0 ? rows[up + x - bpp] : 0;
                int v = raw[src + x];
                // The cast keeps the low 8 bits, as PNG filters work modulo 256: 200 + 100 gives
                // 44.
                rows[dst + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) / 2),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("Unknown PNG filter."),
                });
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is returned.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
