using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// How the 1080 × 1920 reference canvas sits in a window: uniformly scaled to fit and centred, with letterbox bars
/// on the longer side. The renderer, the input layer and the inspector all use this one mapping.
/// </summary>
public readonly record struct CanvasViewport(float Scale, float OffsetX, float OffsetY)
{
    public const float Width = 1080;
    public const float Height = 1920;

    public static CanvasViewport ForWindow(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = Math.Min(w / Width, h / Height);
        return new CanvasViewport(scale, (w - (Width * scale)) / 2, (h - (Height * scale)) / 2);
    }

    public Vector2 ToCanvas(float windowX, float windowY) => new((windowX - OffsetX) / Scale, (windowY - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new((canvas.X * Scale) + OffsetX, (canvas.Y * Scale) + OffsetY);

    public Rect ToWindow(Rect canvas) => new((canvas.X * Scale) + OffsetX, (canvas.Y * Scale) + OffsetY, canvas.Width * Scale, canvas.Height * Scale);

    /// <summary>
    /// The largest square of whole window pixels centred in <paramref name="canvas"/>, on whole pixels: a picture
    /// rasterised at <c>Pixels</c> square and drawn at <c>Dest</c> (canvas units) is shown one texel to a pixel,
    /// never resampled, so its edges stay as sharp as they were drawn.
    /// </summary>
    public (int Pixels, Rect Dest) PixelSquare(Rect canvas)
    {
        int pixels = Math.Max(1, (int)MathF.Round(Math.Min(canvas.Width, canvas.Height) * Scale));
        var centre = ToWindow(new Vector2(canvas.CenterX, canvas.CenterY));
        float x = MathF.Round(centre.X - (pixels / 2f)), y = MathF.Round(centre.Y - (pixels / 2f));
        return (pixels, new Rect((x - OffsetX) / Scale, (y - OffsetY) / Scale, pixels / Scale, pixels / Scale));
    }

    /// <summary>The canvas area in window pixels; everything outside it is letterbox.</summary>
    public Rect CanvasInWindow => new(OffsetX, OffsetY, Width * Scale, Height * Scale);
}
