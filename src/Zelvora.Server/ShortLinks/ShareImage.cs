using Zelvora.Server.Jobs;

namespace Zelvora.Server.ShortLinks;

/// <summary>
/// The preview picture of shared interview links when a deployment names none of its own: the brand's navy with a
/// teal play mark and an amber recording dot, in the 1200 × 630 shape messaging apps show.
/// </summary>
internal static class ShareImage
{
    public const string Path = "/static/share.png";
    public const int Width = 1200;
    public const int Height = 630;

    public static readonly byte[] Png = Paint();

    private static byte[] Paint()
    {
        var rgba = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b) = ColourAt(x, y);
                var i = (y * Width + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
        }
        return PngWriter.Encode(Width, Height, rgba);
    }

    private static (byte, byte, byte) ColourAt(int x, int y)
    {
        // A play triangle pointing right, centred a little left of the middle.
        const int cx = 560, cy = 315, half = 150;
        var dx = x - (cx - half);
        if (dx >= 0 && dx <= 2 * half && Math.Abs(y - cy) <= half - dx / 2) return (0x14, 0xB8, 0xA6);
        var rx = x - 860;
        var ry = y - 190;
        if (rx * rx + ry * ry <= 48 * 48) return (0xF5, 0x9E, 0x0B);
        return (0x14, 0x21, 0x3D);
    }
}
