using System.Collections.Concurrent;
using System.Globalization;

namespace Zelvora.Server.Jobs;

/// <summary>Paints a company's logo: its initials in white on a rounded square of its brand colour.</summary>
internal sealed class LogoPainter
{
    public const int Size = 256;
    private const int Corner = 48;
    private const int Scale = 14;

    private readonly ConcurrentDictionary<(string, string), byte[]> _painted = new();

    public byte[] Paint(string companyName, string colour) =>
        _painted.GetOrAdd((companyName, colour), key => Render(Initials(key.Item1), ParseColour(key.Item2)));

    public static string Initials(string name)
    {
        var letters = name.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(word => char.ToUpperInvariant(word[0]))
            .Where(BlockLetters.Has)
            .Take(2);
        return string.Concat(letters);
    }

    private static byte[] Render(string initials, (byte R, byte G, byte B) colour)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (InsideRoundedSquare(x, y))
                {
                    Set(pixels, x, y, colour.R, colour.G, colour.B);
                }
            }
        }

        var textWidth = (initials.Length * (BlockLetters.Width + 1) - 1) * Scale;
        var left = (Size - textWidth) / 2;
        var top = (Size - BlockLetters.Height * Scale) / 2;
        for (var i = 0; i < initials.Length; i++)
        {
            var origin = left + i * (BlockLetters.Width + 1) * Scale;
            for (var row = 0; row < BlockLetters.Height; row++)
            {
                for (var column = 0; column < BlockLetters.Width; column++)
                {
                    if (BlockLetters.IsInk(initials[i], column, row))
                    {
                        FillBlock(pixels, origin + column * Scale, top + row * Scale);
                    }
                }
            }
        }

        return PngWriter.Encode(Size, Size, pixels);
    }

    private static bool InsideRoundedSquare(int x, int y)
    {
        var dx = Math.Max(0, Math.Max(Corner - x, x - (Size - 1 - Corner)));
        var dy = Math.Max(0, Math.Max(Corner - y, y - (Size - 1 - Corner)));
        return dx * dx + dy * dy <= Corner * Corner;
    }

    private static void FillBlock(byte[] pixels, int left, int top)
    {
        for (var y = top; y < top + Scale; y++)
        {
            for (var x = left; x < left + Scale; x++)
            {
                Set(pixels, x, y, 255, 255, 255);
            }
        }
    }

    private static void Set(byte[] pixels, int x, int y, byte r, byte g, byte b)
    {
        var i = (y * Size + x) * 4;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = 255;
    }

    private static (byte, byte, byte) ParseColour(string hex) =>
        hex is ['#', _, _, _, _, _, _] && int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)
            ? ((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb)
            : ((byte)0x14, (byte)0x21, (byte)0x3D);
}
