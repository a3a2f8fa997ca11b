using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Zelvora.Server.Jobs;

/// <summary>
/// Paints a company's logo as a brand mark: a rounded tile in the brand colour, a geometric emblem picked from the
/// company's name, and the name's first word set in bold type (shaped with HarfBuzz, so any script joins and runs
/// in its order). The same name and colour always give the same picture.
/// </summary>
internal sealed class LogoPainter
{
    public const int Size = 256;
    private const float Corner = 48;

    private static readonly Lazy<SKTypeface> Bold = new(() =>
        SKFontManager.Default.MatchFamily("DejaVu Sans", SKFontStyle.Bold) ?? SKFontManager.Default.MatchFamily(null, SKFontStyle.Bold) ?? SKTypeface.Default);

    private readonly ConcurrentDictionary<(string, string), byte[]> _painted = new();

    public byte[] Paint(string companyName, string colour) =>
        _painted.GetOrAdd((companyName, colour), key => Render(key.Item1, ParseColour(key.Item2)));

    /// <summary>Which emblem a name gets: a hash of its letters that is the same in every process.</summary>
    public static int EmblemOf(string name)
    {
        uint hash = 2166136261;
        foreach (var b in Encoding.UTF8.GetBytes(name.Trim().ToUpperInvariant())) hash = (hash ^ b) * 16777619;
        // FNV's low bits follow only the input's low bits; a finishing mix spreads names over the emblems.
        hash ^= hash >> 16;
        hash *= 0x7feb352d;
        hash ^= hash >> 15;
        hash *= 0x846ca68b;
        hash ^= hash >> 16;
        return (int)(hash % LogoEmblems.Count);
    }

    /// <summary>The word the logo spells: the name's first word, or the name when it has one.</summary>
    public static string Wordmark(string name) => name.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";

    private static byte[] Render(string name, SKColor colour)
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);

        // Lit from the top left: a lighter shade of the brand colour runs into the colour itself.
        using (var tile = new SKPaint { IsAntialias = true })
        using (var shade = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Size, Size), [Lighter(colour, 0.22f), colour], SKShaderTileMode.Clamp))
        {
            tile.Shader = shade;
            canvas.DrawRoundRect(new SKRect(0, 0, Size, Size), Corner, Corner, tile);
        }

        LogoEmblems.Draw(canvas, EmblemOf(name), new SKRect(78, 40, 178, 140), colour);
        DrawWordmark(canvas, Wordmark(name), new SKRect(24, 156, Size - 24, 216));

        using var straight = new SKBitmap(info.WithAlphaType(SKAlphaType.Unpremul));
        using (var image = surface.Snapshot()) image.ReadPixels(straight.Info, straight.GetPixels(), straight.RowBytes, 0, 0);
        return PngWriter.Encode(Size, Size, straight.GetPixelSpan());
    }

    /// <summary>The word centred in <paramref name="box"/>, as large as fits its width, up to the box's height.</summary>
    private static void DrawWordmark(SKCanvas canvas, string word, SKRect box)
    {
        if (word.Length == 0) return;
        var typeface = Bold.Value;
        using (var probe = new SKFont(typeface, 40))
        {
            // A name in a script the bold face lacks takes the face the system has for it.
            if (!probe.ContainsGlyphs(word))
                typeface = SKFontManager.Default.MatchCharacter(null, SKFontStyle.Bold, null, char.ConvertToUtf32(word, 0)) ?? typeface;
        }
        using var shaper = new SKShaper(typeface);
        float size = box.Height * 0.72f;
        using var font = new SKFont(typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        float width = shaper.Shape(word, font).Width;
        if (width > box.Width)
        {
            font.Size = size * box.Width / width;
        }
        // Capitals sit on the box's middle line.
        float baseline = box.MidY + (font.Metrics.CapHeight / 2);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawShapedText(shaper, word, box.MidX, baseline, SKTextAlign.Center, font, ink);
    }

    private static SKColor Lighter(SKColor c, float amount)
        => new((byte)(c.Red + ((255 - c.Red) * amount)), (byte)(c.Green + ((255 - c.Green) * amount)), (byte)(c.Blue + ((255 - c.Blue) * amount)));

    private static SKColor ParseColour(string hex) =>
        hex is ['#', _, _, _, _, _, _] && int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)
            ? new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb)
            : new SKColor(0x14, 0x21, 0x3D);
}
