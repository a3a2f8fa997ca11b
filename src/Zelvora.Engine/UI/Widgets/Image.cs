using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole picture.</summary>
    None,

    /// <summary>From the left edge to the fill fraction of the width (progress bars).</summary>
    Horizontal,

    /// <summary>A pie clockwise from 12 o'clock (countdown rings).</summary>
    Radial,
}

/// <summary>A coloured shape or a picture, drawn whole or filled to <see cref="FillAmount"/>.</summary>
public sealed class Image : UIElement
{
    private float _fill = 1;

    public Color Color { get; set; } = Theme.Teal;
    public float CornerRadius { get; set; }

    /// <summary>A picture to draw tinted by <see cref="Color"/>; without one the shape is filled with the colour.</summary>
    public PixelTexture? Texture { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>The filled fraction, 0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        if (Color.A == 0) return;
        float radius = CornerRadius * WorldScale;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (_fill <= 0) return;
                var part = Rect with { Width = Rect.Width * _fill };
                if (Texture != null) renderer.DrawTexture(Texture, part, new Rect(0, 0, _fill, 1), Color);
                else renderer.FillRect(part, Color, Math.Min(radius, part.Width / 2));
                break;
            case FillMethod.Radial:
                if (_fill <= 0) return;
                float r = Math.Min(Rect.Width, Rect.Height) / 2;
                renderer.Ring(new Vector2(Rect.CenterX, Rect.CenterY), 0, r, 0, 360 * _fill, Color);
                break;
            default:
                if (Texture != null) renderer.DrawTexture(Texture, Rect, Rect.Unit, Color);
                else renderer.FillRect(Rect, Color, radius);
                break;
        }
    }
}
