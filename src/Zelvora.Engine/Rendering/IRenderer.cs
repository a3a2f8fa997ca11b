using System.Numerics;

namespace Zelvora.Engine.Rendering;

/// <summary>
/// What the UI toolkit draws with, in reference-canvas units (1080 × 1920); the host maps the canvas onto the window.
/// The Raylib backend is one implementation; tests use a recording one, or none at all.
/// </summary>
public interface IRenderer
{
    void FillRect(Rect rect, Color color, float cornerRadius = 0);
    void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0);

    /// <summary>A soft shadow around a rounded rectangle (cards, modal windows); the opaque rectangle drawn over it covers its inside.</summary>
    void Shadow(Rect rect, float cornerRadius, float blur, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>An arc of a ring, for spinners and radial fills; angles in degrees clockwise from 12 o'clock.</summary>
    void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);

    void DrawText(string text, Vector2 topLeft, float size, Color color);

    /// <summary>Draws one line cut from a paragraph, in the order its paragraph's direction gives it.</summary>
    void DrawText(TextLine line, Vector2 topLeft, float size, Color color) => DrawText(line.Text, topLeft, size, color);

    /// <summary>Draws a part (<paramref name="uv"/>, 0 to 1) of a picture into <paramref name="dest"/>.</summary>
    void DrawTexture(PixelTexture texture, Rect dest, Rect uv, Color tint, float rotationDegrees = 0);

    void PushClip(Rect rect);
    void PopClip();
}

/// <summary>Text metrics the layout needs; the same font as the renderer's.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float size);

    /// <summary>Height of one line at <paramref name="size"/>, including line gap.</summary>
    float LineHeight(float size);

    /// <summary>
    /// Window pixels per canvas unit the measures are taken at. Text rasterised at whole pixels measures a little
    /// differently at each scale, so a layout measured at another one no longer holds.
    /// </summary>
    float PixelScale => 1;

    /// <summary>
    /// Where the caret before offset <paramref name="index"/> (counted from the line's start) of one line is shown, from the line's left edge. Where
    /// text is shaped and reordered (right-to-left, mixed lines) that is not the width of the text before it.
    /// </summary>
    float CaretX(TextLine line, int index, float size) => Measure(line.Text[..index], size).X;

    /// <summary>The stretches of one line, from its left edge, that show offsets [<paramref name="start"/>, <paramref name="end"/>) of the line; several where directions mix.</summary>
    IReadOnlyList<(float Left, float Right)> SelectionSpans(TextLine line, int start, int end, float size)
        => [(CaretX(line, start, size), CaretX(line, end, size))];
}

/// <summary>A measurer for headless runs: every character is 0.55 em wide, which is close to a sans face.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(size));
        var lines = text.Split('\n');
        return new Vector2(lines.Max(l => l.Length) * size * 0.55f, lines.Length * LineHeight(size));
    }

    public float LineHeight(float size) => size * 1.25f;
}
