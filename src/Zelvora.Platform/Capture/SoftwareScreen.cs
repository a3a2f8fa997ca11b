using System.Numerics;
using Zelvora.Engine;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.Platform.Capture;

/// <summary>
/// A screen in memory for runs without a window (headless hosts, scene tests): the UI is drawn into an RGBA picture
/// of the given size, the reference canvas scaled to fit, and grabbed from there. Shapes are filled as rectangles with
/// their colours blended, pictures are scaled by nearest pixel, and text is drawn as a bar in its colour over the
/// width it would take: enough to show what lies where, not to read it. Only frames that are asked for are drawn, so
/// a run that never grabs pays nothing for the screen.
/// </summary>
public sealed class SoftwareScreen : IRenderer, IFrameGrabber
{
    public static readonly Color Background = Color.FromHex("#F8FAFC");

    private readonly byte[] _rgba;
    private readonly float _scale;
    private readonly Stack<Rect> _clips = new();
    private readonly ApproximateTextMeasurer _measurer = new();
    private readonly List<TaskCompletionSource<FramePixels>> _waiting = new();
    private bool _frameStarted;

    public SoftwareScreen(GameEngine engine, int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
        _scale = Math.Min(width / CanvasViewport.Width, height / CanvasViewport.Height);
        Clear();
        // After the UI system's own handler, which draws the frame.
        UiSystem.For(engine);
        engine.LatePhase += FinishFrame;
        engine.Services.Set<IRenderer>(this);
        engine.Services.Set<IFrameGrabber>(this);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The last frame drawn for a grab.</summary>
    public FramePixels Snapshot() => new(Width, Height, (byte[])_rgba.Clone());

    public Task<FramePixels> NextFrameAsync()
    {
        var request = new TaskCompletionSource<FramePixels>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting.Add(request);
        return request.Task;
    }

    private void FinishFrame()
    {
        _frameStarted = false;
        if (_waiting.Count == 0) return;
        var frame = Snapshot();
        foreach (var w in _waiting) w.TrySetResult(frame);
        _waiting.Clear();
    }

    // False when no grab waits for this frame: the drawing calls then do nothing.
    private bool BeginIfNeeded()
    {
        if (_waiting.Count == 0) return false;
        if (_frameStarted) return true;
        _frameStarted = true;
        _clips.Clear();
        Clear();
        return true;
    }

    private void Clear()
    {
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = Background.R;
            _rgba[i + 1] = Background.G;
            _rgba[i + 2] = Background.B;
            _rgba[i + 3] = 255;
        }
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0)
    {
        if (!BeginIfNeeded()) return;
        var (x0, y0, x1, y1) = Pixels(rect);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) Blend(x, y, color);
    }

    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0)
    {
        FillRect(new Rect(rect.X, rect.Y, rect.Width, thickness), color);
        FillRect(new Rect(rect.X, rect.Bottom - thickness, rect.Width, thickness), color);
        FillRect(new Rect(rect.X, rect.Y, thickness, rect.Height), color);
        FillRect(new Rect(rect.Right - thickness, rect.Y, thickness, rect.Height), color);
    }

    public void Shadow(Rect rect, float cornerRadius, float blur, Color color) => _ = BeginIfNeeded();

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (!BeginIfNeeded()) return;
        var (x0, y0, x1, y1) = Pixels(new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2));
        float r = radius * _scale, cx = center.X * _scale, cy = center.Y * _scale;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)) <= r * r) Blend(x, y, color);
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => _ = BeginIfNeeded();

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || _waiting.Count == 0) return;
        var measured = _measurer.Measure(text, size);
        // The bar covers the middle of the line, where the letters' bodies are.
        FillRect(new Rect(topLeft.X, topLeft.Y + (size * 0.3f), measured.X, measured.Y - (size * 0.6f)), color);
    }

    public void DrawTexture(PixelTexture texture, Rect dest, Rect uv, Color tint, float rotationDegrees = 0)
    {
        if (!BeginIfNeeded()) return;
        var pixels = texture.Snapshot(out int tw, out int th);
        if (tw == 0 || th == 0) return;
        var (x0, y0, x1, y1) = Pixels(dest);
        float left = dest.X * _scale, top = dest.Y * _scale, w = dest.Width * _scale, h = dest.Height * _scale;
        for (int y = y0; y < y1; y++)
        {
            float v = uv.Y + ((y + 0.5f - top) / h * uv.Height);
            int sy = Math.Clamp((int)(v * th), 0, th - 1);
            for (int x = x0; x < x1; x++)
            {
                float u = uv.X + ((x + 0.5f - left) / w * uv.Width);
                int sx = Math.Clamp((int)(u * tw), 0, tw - 1);
                int s = ((sy * tw) + sx) * 4;
                Blend(x, y, new Color(
                    (byte)(pixels[s] * tint.R / 255), (byte)(pixels[s + 1] * tint.G / 255),
                    (byte)(pixels[s + 2] * tint.B / 255), (byte)(pixels[s + 3] * tint.A / 255)));
            }
        }
    }

    public void PushClip(Rect rect)
    {
        _ = BeginIfNeeded();
        _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    // Canvas units to the pixel range the shape covers, inside the screen and the clip.
    private (int X0, int Y0, int X1, int Y1) Pixels(Rect rect)
    {
        if (_clips.Count > 0) rect = rect.Intersect(_clips.Peek());
        int x0 = Math.Max(0, (int)MathF.Round(rect.X * _scale)), y0 = Math.Max(0, (int)MathF.Round(rect.Y * _scale));
        int x1 = Math.Min(Width, (int)MathF.Round(rect.Right * _scale)), y1 = Math.Min(Height, (int)MathF.Round(rect.Bottom * _scale));
        return (x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    private void Blend(int x, int y, Color c)
    {
        if (c.A == 0) return;
        int i = ((y * Width) + x) * 4;
        int a = c.A, inv = 255 - a;
        _rgba[i] = (byte)(((c.R * a) + (_rgba[i] * inv)) / 255);
        _rgba[i + 1] = (byte)(((c.G * a) + (_rgba[i + 1] * inv)) / 255);
        _rgba[i + 2] = (byte)(((c.B * a) + (_rgba[i + 2] * inv)) / 255);
    }
}
