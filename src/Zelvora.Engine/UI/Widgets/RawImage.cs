using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>A live picture (camera preview, video frame, downloaded logo): the <see cref="UvRect"/> part of a texture, tinted and turned.</summary>
public sealed class RawImage : UIElement
{
    public PixelTexture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0–1 texture coordinates; a negative width mirrors it.</summary>
    public Rect UvRect { get; set; } = Rect.Unit;

    public Color Color { get; set; } = Color.White;

    /// <summary>Degrees clockwise (camera rotation).</summary>
    public float Rotation { get; set; }

    /// <summary>Drawn when no texture is set, so an empty preview still reads as a frame.</summary>
    public Color EmptyColor { get; set; } = Theme.Navy;

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        if (Texture == null)
        {
            if (EmptyColor.A > 0) renderer.FillRect(Rect, EmptyColor);
            return;
        }
        renderer.DrawTexture(Texture, Rect, UvRect, Color, Rotation);
    }
}
