using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>The busy indicator: an arc going round once a second (unscaled time, so it turns while the game is paused).</summary>
public sealed class Spinner : UIElement
{
    public Color Color { get; set; } = Theme.Teal;
    public Color TrackColor { get; set; } = Theme.Line.WithAlpha(160);
    public float Thickness { get; set; } = 14;

    /// <summary>Degrees of the arc's leading end, clockwise from 12 o'clock.</summary>
    public float Angle => (float)((Owner?.Scene?.Engine?.Clock.UnscaledTime ?? 0) * 360 % 360);

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        float r = Math.Min(Rect.Width, Rect.Height) / 2;
        var c = new Vector2(Rect.CenterX, Rect.CenterY);
        float inner = r - (Thickness * WorldScale);
        renderer.Ring(c, inner, r, 0, 360, TrackColor);
        float a = Angle;
        renderer.Ring(c, inner, r, a, a + 100, Color);
    }
}
