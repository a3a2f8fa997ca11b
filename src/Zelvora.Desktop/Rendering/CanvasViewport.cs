using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Desktop.Rendering;

/// <summary>
/// Where the 1080 × 1920 reference canvas sits in the window: scaled to fit, centred, the rest letterbox.
/// The one place that converts between canvas units and window pixels, for drawing and for the pointer alike.
/// </summary>
public sealed class CanvasViewport
{
    public const float CanvasWidth = 1080;
    public const float CanvasHeight = 1920;

    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 0.5f;

    /// <summary>The canvas in window pixels; whole pixels so its edges stay sharp.</summary>
    public Rect CanvasPixels { get; private set; } = new(0, 0, 540, 960);

    public void Resize(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = Math.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight);
        float w = MathF.Round(CanvasWidth * Scale), h = MathF.Round(CanvasHeight * Scale);
        CanvasPixels = new Rect(MathF.Floor((WindowWidth - w) / 2), MathF.Floor((WindowHeight - h) / 2), w, h);
    }

    public Vector2 ToPixels(Vector2 canvas) => new(CanvasPixels.X + (canvas.X * Scale), CanvasPixels.Y + (canvas.Y * Scale));

    public Rect ToPixels(Rect canvas)
        => new(CanvasPixels.X + (canvas.X * Scale), CanvasPixels.Y + (canvas.Y * Scale), canvas.Width * Scale, canvas.Height * Scale);

    public Vector2 ToCanvas(Vector2 pixels) => new((pixels.X - CanvasPixels.X) / Scale, (pixels.Y - CanvasPixels.Y) / Scale);

    public bool IsOnCanvas(Vector2 pixels) => CanvasPixels.Contains(pixels.X, pixels.Y);
}
