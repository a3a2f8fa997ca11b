using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Zelvora.Platform.Net;
using Zelvora.Platform.SystemInfo;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>The machine's description for the support mail, and pictures made from downloaded PNG bytes.</summary>
public sealed class PlatformLayerTests
{
    [Theory]
    [InlineData("PRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"\nNAME=\"Debian GNU/Linux\"\nVERSION=\"12 (bookworm)\"\n", "Debian GNU/Linux 12 (bookworm)")]
    [InlineData("NAME=Fedora Linux\nVERSION='40 (Workstation Edition)'\n", "Fedora Linux 40 (Workstation Edition)")]
    [InlineData("NAME=Arch Linux\n", "Arch Linux")]
    public void The_system_is_described_by_its_os_release_names(string osRelease, string description)
    {
        var info = new DesktopPlatformInfo(osRelease);
        Assert.Equal(description, info.OperatingSystemDescription);
        Assert.Equal("Linux", info.PlatformName);
    }

    [Fact]
    public void Without_os_release_the_runtimes_description_stands_in()
        => Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim(), new DesktopPlatformInfo((string?)null).OperatingSystemDescription);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_decodes_to_the_pixels_that_were_encoded(int filter)
    {
        var rgba = Pixels(5, 4);
        var texture = PngPicture.TryDecode(Png(5, 4, 6, rgba, filter))!;
        Assert.Equal((5, 4), (texture.Width, texture.Height));
        Assert.Equal(rgba, texture.Snapshot(out _, out _));
    }

    [Fact]
    public void A_palette_picture_takes_its_colours_and_transparency_from_the_palette()
    {
        var png = Png(2, 1, 3, [0, 1], 0, palette: [255, 0, 0, 0, 0, 255], alpha: [128]);
        Assert.Equal([255, 0, 0, 128, 0, 0, 255, 255], PngPicture.TryDecode(png)!.Snapshot(out _, out _));
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("oversized")]
    [InlineData("truncated")]
    [InlineData("interlaced")]
    public void Bytes_that_are_no_readable_picture_give_none(string kind)
    {
        var bytes = kind switch
        {
            "oversized" => Png(PngPicture.MaxSide + 1, 1, 6, new byte[(PngPicture.MaxSide + 1) * 4], 0),
            "truncated" => Png(5, 4, 6, Pixels(5, 4), 0)[..60],
            "interlaced" => Png(5, 4, 6, Pixels(5, 4), 0, interlace: 1),
            _ => Encoding.ASCII.GetBytes("<html>404</html>"),
        };
        Assert.Null(PngPicture.TryDecode(bytes));
    }

    private static byte[] Pixels(int width, int height)
        => Enumerable.Range(0, width * height * 4).Select(i => (byte)((i * 37) + (i / 4 * 11))).ToArray();

    /// <summary>A PNG with every row under one filter, written here so the test does not trust the decoder's own idea of the format.</summary>
    private static byte[] Png(int width, int height, int colourType, byte[] samples, int filter, byte[]? palette = null, byte[]? alpha = null, int interlace = 0)
    {
        int bpp = colourType == 6 ? 4 : 1, stride = width * bpp;
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte((byte)filter);
            for (int x = 0; x < stride; x++)
            {
                int at = (y * stride) + x;
                int a = x >= bpp ? samples[at - bpp] : 0, b = y > 0 ? samples[at - stride] : 0, c = x >= bpp && y > 0 ? samples[at - stride - bpp] : 0;
                int predictor = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                raw.WriteByte((byte)(samples[at] - predictor));
            }
        }
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)colourType;
        header[12] = (byte)interlace;
        Chunk(png, "IHDR", header);
        if (palette != null) Chunk(png, "PLTE", palette);
        if (alpha != null) Chunk(png, "tRNS", alpha);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        png.Write(Encoding.ASCII.GetBytes(type));
        png.Write(data);
        // The decoder does not check the checksum; any four bytes hold its place.
        png.Write(new byte[4]);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
