using System.Collections.Concurrent;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// An icon of <see cref="Icons"/> filling its rectangle (kept square, centred), tinted by <see cref="Color"/>. It is
/// rasterised at its size in window pixels and placed on whole pixels, so it stays sharp at any window size.
/// </summary>
public sealed class Icon : UIElement
{
    private static readonly ConcurrentDictionary<(IconShape Shape, int Pixels), PixelTexture> Rasters = new();

    public IconShape? Shape { get; set; }
    public Color Color { get; set; } = Theme.Navy;

    public override string? ShownText => null;

    /// <summary>The icon's name, for the inspector (as "kind" detail) and tests.</summary>
    public string? ShapeName => Shape?.Name;

    /// <summary>The picture of <paramref name="shape"/> at <paramref name="pixels"/> square, white with the coverage as alpha.</summary>
    public static PixelTexture Raster(IconShape shape, int pixels)
        => Rasters.GetOrAdd((shape, pixels), key =>
        {
            var coverage = key.Shape.Coverage(key.Pixels, key.Pixels);
            var rgba = new byte[coverage.Length * 4];
            for (int i = 0; i < coverage.Length; i++)
            {
                rgba[(4 * i) + 0] = rgba[(4 * i) + 1] = rgba[(4 * i) + 2] = 255;
                rgba[(4 * i) + 3] = coverage[i];
            }
            var texture = new PixelTexture(key.Pixels, key.Pixels);
            texture.Write(key.Pixels, key.Pixels, rgba);
            return texture;
        });

    /// <summary>Forgets every raster, so none made at an old window scale outlives it; each is made again when drawn.</summary>
    public static void DropRasters() => Rasters.Clear();

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        if (Shape == null || Color.A == 0) return;
        var vp = Owner.Scene?.Engine is { } engine ? UiSystem.For(engine).Viewport : new CanvasViewport(1, 0, 0);
        var (pixels, dest) = vp.PixelSquare(Rect);
        renderer.DrawTexture(Raster(Shape, pixels), dest, Rect.Unit, Color);
    }
}
