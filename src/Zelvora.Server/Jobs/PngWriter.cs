using SkiaSharp;

namespace Zelvora.Server.Jobs;

/// <summary>Encodes RGBA pixels (straight alpha, rows top to bottom) as a PNG file through SkiaSharp.</summary>
internal static class PngWriter
{
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("Too few pixels for the size.", nameof(rgba));
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        rgba[..(width * height * 4)].CopyTo(bitmap.GetPixelSpan());
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("The picture could not be encoded as PNG.");
        return png.ToArray();
    }
}
