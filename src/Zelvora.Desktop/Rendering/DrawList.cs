using System.Numerics;
using Zelvora.Engine.Rendering;
using Color = Zelvora.Engine.Rendering.Color;

namespace Zelvora.Desktop.Rendering;

/// <summary>
/// One frame's drawing kept as a list instead of drawn at once. Set against the previous frame's list it tells whether
/// anything on screen changed and where, so an unchanged frame is not drawn at all and a changed one only where it
/// differs. Coordinates stay in canvas units; each call keeps the area it can touch, inside the clip it was made under.
/// </summary>
public sealed class DrawList : IRenderer
{
    private readonly List<DrawCommand> _commands = new();
    private readonly List<Rect> _bounds = new();
    // Per call, the area it paints with fully opaque pixels (empty for most): nothing under it needs drawing.
    private readonly List<Rect> _covers = new();
    private readonly Stack<Rect> _clips = new();
    private readonly ITextMeasurer _measurer;

    public DrawList(ITextMeasurer measurer) => _measurer = measurer;

    public void Clear()
    {
        _commands.Clear();
        _bounds.Clear();
        _covers.Clear();
        _clips.Clear();
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0)
        => Add(new DrawCommand(DrawKind.Fill, rect, color, cornerRadius), rect, opaque: color.A == 255 && cornerRadius <= 0);

    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0)
        => Add(new DrawCommand(DrawKind.Stroke, rect, color, thickness, cornerRadius), rect);

    public void Shadow(Rect rect, float cornerRadius, float blur, Color color)
        => Add(new DrawCommand(DrawKind.Shadow, rect, color, cornerRadius, blur), Grow(rect, Math.Max(0, blur)));

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        var square = new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius);
        Add(new DrawCommand(DrawKind.Circle, square, color, radius), square);
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        var square = new Rect(center.X - outerRadius, center.Y - outerRadius, 2 * outerRadius, 2 * outerRadius);
        Add(new DrawCommand(DrawKind.Ring, square, color, innerRadius, outerRadius, startAngle, endAngle), square);
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var extent = _measurer.Measure(text, size);
        // Accents and descenders can reach past the line box; a margin of a quarter of the size covers them.
        var box = Grow(new Rect(topLeft.X, topLeft.Y, extent.X, extent.Y), size / 4);
        Add(new DrawCommand(DrawKind.Text, new Rect(topLeft.X, topLeft.Y, 0, 0), color, size, Text: text), box);
    }

    public void DrawText(TextLine line, Vector2 topLeft, float size, Color color)
    {
        if (line.Length == 0) return;
        var extent = _measurer.Measure(line.Text, size);
        var box = Grow(new Rect(topLeft.X, topLeft.Y, extent.X, extent.Y), size / 4);
        Add(new DrawCommand(DrawKind.Text, new Rect(topLeft.X, topLeft.Y, 0, 0), color, size, Line: line), box);
    }

    public void DrawTexture(PixelTexture texture, Rect dest, Rect uv, Color tint, float rotationDegrees = 0)
    {
        var box = dest;
        if (rotationDegrees % 360 != 0)
        {
            // Turned about its centre, the picture stays inside the circle through its corners.
            float half = MathF.Sqrt((dest.Width * dest.Width) + (dest.Height * dest.Height)) / 2;
            box = new Rect(dest.CenterX - half, dest.CenterY - half, 2 * half, 2 * half);
        }
        bool opaque = texture.Opaque && tint.A == 255 && rotationDegrees % 360 == 0;
        Add(new DrawCommand(DrawKind.Texture, dest, tint, rotationDegrees, Texture: texture, Version: texture.Version, Uv: uv), box, opaque);
    }

    public void PushClip(Rect rect)
    {
        var clipped = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        // The clip's own area is its bounds: a clip that moves or grows shows or hides what is drawn under it.
        _commands.Add(new DrawCommand(DrawKind.PushClip, rect, default));
        _bounds.Add(clipped);
        _covers.Add(default);
        _clips.Push(clipped);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
        _commands.Add(new DrawCommand(DrawKind.PopClip, default, default));
        _bounds.Add(default);
        _covers.Add(default);
    }

    /// <summary>
    /// Where <paramref name="now"/> differs from <paramref name="before"/> in canvas units: null when both draw the same
    /// picture. Calls present in both, in the same order, cost nothing; a call that came, went or changed marks its
    /// area (old and new); calls that only swapped places mark the whole canvas.
    /// </summary>
    public static Rect? Difference(DrawList before, DrawList now, Rect whole)
    {
        var counts = new Dictionary<DrawCommand, int>(before._commands.Count);
        foreach (var c in before._commands) counts[c] = counts.GetValueOrDefault(c) + 1;
        Rect? dirty = null;
        var keptNow = new List<DrawCommand>(now._commands.Count);
        for (int i = 0; i < now._commands.Count; i++)
        {
            var c = now._commands[i];
            if (counts.TryGetValue(c, out int n) && n > 0)
            {
                counts[c] = n - 1;
                keptNow.Add(c);
            }
            else dirty = Union(dirty, now._bounds[i]);
        }
        counts.Clear();
        foreach (var c in now._commands) counts[c] = counts.GetValueOrDefault(c) + 1;
        int k = 0;
        bool reordered = false;
        for (int i = 0; i < before._commands.Count; i++)
        {
            var c = before._commands[i];
            if (counts.TryGetValue(c, out int n) && n > 0)
            {
                counts[c] = n - 1;
                if (!reordered && (k >= keptNow.Count || !keptNow[k].Equals(c))) reordered = true;
                k++;
            }
            else dirty = Union(dirty, before._bounds[i]);
        }
        if (reordered) return whole;
        return dirty is { Width: > 0, Height: > 0 } d ? d.Intersect(whole) : null;
    }

    /// <summary>
    /// Draws the calls that touch <paramref name="area"/> into <paramref name="target"/>, clipped to it, over
    /// <paramref name="background"/>. What a later opaque call paints over the whole area (a screen's own background,
    /// a camera picture filling the change) is not drawn: on a software renderer every pixel filled costs.
    /// </summary>
    public void Replay(IRenderer target, Rect area, Color? background = null)
    {
        int from = LastCover(area);
        target.PushClip(area);
        if (from < 0 && background is { } under) target.FillRect(area, under);
        for (int i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            // Clips still open and close before the cover, so the calls after it keep theirs.
            if (c.Kind is DrawKind.PushClip or DrawKind.PopClip || (i >= from && _bounds[i].Overlaps(area))) c.Draw(target);
        }
        target.PopClip();
    }

    /// <summary>The last call that paints every pixel of <paramref name="area"/> opaque, or -1.</summary>
    internal int LastCover(Rect area)
    {
        // Far below half a pixel at any window scale, and enough for the rounding of an area snapped to whole pixels.
        const float slack = 0.01f;
        for (int i = _covers.Count - 1; i >= 0; i--)
        {
            var c = _covers[i];
            if (c.Width > 0 && c.X <= area.X + slack && c.Y <= area.Y + slack && c.Right >= area.Right - slack && c.Bottom >= area.Bottom - slack) return i;
        }
        return -1;
    }

    private void Add(DrawCommand command, Rect bounds, bool opaque = false)
    {
        _commands.Add(command);
        var clipped = _clips.Count > 0 ? _clips.Peek().Intersect(bounds) : bounds;
        _bounds.Add(clipped);
        _covers.Add(opaque ? clipped : default);
    }

    private static Rect Grow(Rect r, float d) => new(r.X - d, r.Y - d, r.Width + (2 * d), r.Height + (2 * d));

    private static Rect? Union(Rect? a, Rect b)
    {
        if (b.Width <= 0 || b.Height <= 0) return a;
        if (a is not { } r) return b;
        float x = Math.Min(r.X, b.X), y = Math.Min(r.Y, b.Y);
        return new Rect(x, y, Math.Max(r.Right, b.Right) - x, Math.Max(r.Bottom, b.Bottom) - y);
    }
}

internal enum DrawKind : byte
{
    Fill,
    Stroke,
    Shadow,
    Circle,
    Ring,
    Text,
    Texture,
    PushClip,
    PopClip,
}

/// <summary>One renderer call with its arguments; equal calls draw equal pixels (a picture counts by its version).</summary>
internal readonly record struct DrawCommand(
    DrawKind Kind, Rect Rect, Color Color, float A = 0, float B = 0, float C = 0, float D = 0,
    string? Text = null, PixelTexture? Texture = null, long Version = 0, Rect Uv = default, TextLine Line = default)
{
    public void Draw(IRenderer r)
    {
        switch (Kind)
        {
            case DrawKind.Fill: r.FillRect(Rect, Color, A); break;
            case DrawKind.Stroke: r.StrokeRect(Rect, Color, A, B); break;
            case DrawKind.Shadow: r.Shadow(Rect, A, B, Color); break;
            case DrawKind.Circle: r.FillCircle(new Vector2(Rect.CenterX, Rect.CenterY), A, Color); break;
            case DrawKind.Ring: r.Ring(new Vector2(Rect.CenterX, Rect.CenterY), A, B, C, D, Color); break;
            case DrawKind.Text when Line.Paragraph != null: r.DrawText(Line, new Vector2(Rect.X, Rect.Y), A, Color); break;
            case DrawKind.Text: r.DrawText(Text!, new Vector2(Rect.X, Rect.Y), A, Color); break;
            case DrawKind.Texture: r.DrawTexture(Texture!, Rect, Uv, Color, A); break;
            case DrawKind.PushClip: r.PushClip(Rect); break;
            case DrawKind.PopClip: r.PopClip(); break;
        }
    }
}
