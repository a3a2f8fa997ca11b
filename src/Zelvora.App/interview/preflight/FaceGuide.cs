using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.App.Interview.Preflight;

/// <summary>The outline over the camera picture where a face sits well framed: head and shoulders, eyes a third from the top.</summary>
public sealed class FaceGuide : UIElement
{
    public Color Color { get; set; } = Theme.OffWhite.WithAlpha(220);

    protected override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        float w = Rect.Width * 0.5f, h = Rect.Height * 0.5f;
        var face = new Rect(Rect.X + ((Rect.Width - w) / 2), Rect.Y + (Rect.Height * 0.14f), w, h);
        renderer.StrokeRect(face, Color, 6 * WorldScale, w / 2);
        // The shoulders' line, a little below the chin.
        float shoulders = face.Bottom + (Rect.Height * 0.1f);
        renderer.FillRect(new Rect(Rect.X + (Rect.Width * 0.12f), shoulders, Rect.Width * 0.76f, 6 * WorldScale), Color, 3 * WorldScale);
    }
}
