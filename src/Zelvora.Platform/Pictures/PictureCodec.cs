using SkiaSharp;
using Zelvora.Engine.Rendering;

namespace Zelvora.Platform.Pictures;

/// <summary>
/// Reads and writes pictures (PNG, JPEG, WebP, and whatever else the decoder knows) through SkiaSharp. Pictures come
/// from other people's servers, so the size in the header is bounded before any pixel is decoded, and a file that does
/// not decode whole gives no picture rather than half of one.
/// </summary>
public static class PictureCodec
{
    public const int MaxSide = 4096;

    /// <summary>The picture in RGBA with straight alpha, or null for bytes that are not a whole picture of a bounded size.</summary>
    public static PixelTexture? TryDecode(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                if (codec.GetPixels(info, (nint)p) != SKCodecResult.Success) return null;
            }
        }
        var texture = new PixelTexture(width, height);
        texture.Write(width, height, pixels);
        return texture;
    }

    /// <param name="opaque">Drops the alpha channel: an RGB file, as a screenshot is.</param>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba, bool opaque = false)
        => Encode(width, height, rgba, SKEncodedImageFormat.Png, 100, opaque);

    /// <summary>JPEG has no alpha: transparent pixels come out as their colour.</summary>
    public static byte[] EncodeJpeg(int width, int height, ReadOnlySpan<byte> rgba, int quality = 90)
        => Encode(width, height, rgba, SKEncodedImageFormat.Jpeg, quality, opaque: true);

    public static byte[] EncodeWebp(int width, int height, ReadOnlySpan<byte> rgba, int quality = 90)
        => Encode(width, height, rgba, SKEncodedImageFormat.Webp, quality, opaque: false);

    private static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, SKEncodedImageFormat format, int quality, bool opaque)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("Too few pixels for the size.", nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        rgba[..(width * height * 4)].CopyTo(bitmap.GetPixelSpan());
        using var encoded = bitmap.Encode(format, quality) ?? throw new InvalidOperationException($"The picture could not be encoded as {format}.");
        return encoded.ToArray();
    }
}
