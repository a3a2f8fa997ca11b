using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>A filled, optionally rounded and shadowed rectangle that holds other elements; it takes pointer hits so what lies behind does not.</summary>
public sealed class Panel : UIElement
{
    public Panel() => BlocksPointer = true;

    public Color Color { get; set; } = Theme.OffWhite;
    public float CornerRadius { get; set; }

    /// <summary>Draws the card shadow under the panel.</summary>
    public bool Shadow { get; set; }

    public Color BorderColor { get; set; } = Color.Transparent;
    public float BorderWidth { get; set; }

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        float radius = CornerRadius * WorldScale;
        if (Shadow) renderer.Shadow(Rect, radius, Theme.ShadowBlur * WorldScale, Theme.Shadow);
        if (Color.A > 0) renderer.FillRect(Rect, Color, radius);
        if (BorderWidth > 0 && BorderColor.A > 0) renderer.StrokeRect(Rect, BorderColor, BorderWidth * WorldScale, radius);
    }
}
