using System.Numerics;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.Desktop.Rendering;

/// <summary>
/// The canvas mapping for the window's current size. The arithmetic is the UI's own <see cref="CanvasViewport"/>, so
/// what is drawn, where the pointer lands and what the inspector reports all agree to the pixel.
/// </summary>
public sealed class WindowViewport
{
    public WindowViewport(int windowWidth = 540, int windowHeight = 960) => Resize(windowWidth, windowHeight);

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }
    public CanvasViewport Mapping { get; private set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => Mapping.Scale;

    /// <summary>The canvas in window pixels; the rest of the window is letterbox.</summary>
    public Rect CanvasPixels => Mapping.CanvasInWindow;

    public void Resize(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Mapping = CanvasViewport.ForWindow(WindowWidth, WindowHeight);
    }

    public Vector2 ToPixels(Vector2 canvas) => Mapping.ToWindow(canvas);

    public Rect ToPixels(Rect canvas) => Mapping.ToWindow(canvas);

    /// <summary>The smallest canvas rectangle holding <paramref name="canvas"/> whose edges fall on whole window pixels.</summary>
    public Rect SnapOut(Rect canvas)
    {
        var px = ToPixels(canvas);
        float x = MathF.Floor(px.X), y = MathF.Floor(px.Y);
        var a = ToCanvas(new Vector2(x, y));
        var b = ToCanvas(new Vector2(MathF.Ceiling(px.Right), MathF.Ceiling(px.Bottom)));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    public Vector2 ToCanvas(Vector2 pixels) => Mapping.ToCanvas(pixels.X, pixels.Y);

    public bool IsOnCanvas(Vector2 pixels) => CanvasPixels.Contains(pixels.X, pixels.Y);
}
