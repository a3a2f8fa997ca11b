using System.Collections.Concurrent;
using SkiaSharp;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Splash;

/// <summary>
/// A drawing in vector form filling its rectangle (kept square, centred): painted through SkiaSharp at its size in
/// window pixels, cached per size, and placed on whole pixels, so it is as sharp at 1080 × 1920 as at 540 × 960.
/// </summary>
public sealed class VectorArt : UIElement
{
    private static readonly ConcurrentDictionary<(Artwork Art, int Pixels), PixelTexture> Rasters = new();

    public Artwork? Art { get; set; }

    public override string Kind => "Illustration";

    public override string? ShownText => null;

    /// <summary>The picture of <paramref name="art"/> at <paramref name="pixels"/> square, RGBA with straight alpha.</summary>
    public static PixelTexture Raster(Artwork art, int pixels)
        => Rasters.GetOrAdd((art, pixels), key =>
        {
            var premul = new SKImageInfo(key.Pixels, key.Pixels, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(premul);
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.Scale(key.Pixels / Artwork.Side);
            key.Art.Paint(surface.Canvas);
            // The renderer blends straight alpha; the surface holds premultiplied colour.
            using var straight = new SKBitmap(premul.WithAlphaType(SKAlphaType.Unpremul));
            using (var image = surface.Snapshot()) image.ReadPixels(straight.Info, straight.GetPixels(), straight.RowBytes, 0, 0);
            var texture = new PixelTexture(key.Pixels, key.Pixels);
            texture.Write(key.Pixels, key.Pixels, straight.GetPixelSpan());
            return texture;
        });

    protected override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        if (Art == null) return;
        var vp = Owner.Scene?.Engine is { } engine ? UiSystem.For(engine).Viewport : new CanvasViewport(1, 0, 0);
        var (pixels, dest) = vp.PixelSquare(Rect);
        renderer.DrawTexture(Raster(Art, pixels), dest, Rect.Unit, Color.White);
    }
}

/// <summary>A named drawing on a square of <see cref="Side"/> units.</summary>
public sealed class Artwork(string name, Action<SKCanvas> paint)
{
    public const float Side = 560;

    public string Name { get; } = name;

    public void Paint(SKCanvas canvas) => paint(canvas);

    public override string ToString() => Name;
}
