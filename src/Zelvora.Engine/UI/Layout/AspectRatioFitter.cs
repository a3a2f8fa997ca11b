using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

public enum AspectMode
{
    /// <summary>Keeps the width, sets the height.</summary>
    WidthControlsHeight,

    /// <summary>Keeps the height, sets the width.</summary>
    HeightControlsWidth,

    /// <summary>The largest rectangle of the ratio inside the parent, centred (letterboxed previews).</summary>
    FitInParent,

    /// <summary>The smallest rectangle of the ratio covering the parent, centred (cropped camera backgrounds).</summary>
    EnvelopeParent,
}

/// <summary>Keeps its element at a width-to-height ratio, around the element's pivot or centred in the parent.</summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutModifier
{
    public AspectMode Mode { get; set; } = AspectMode.FitInParent;

    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get; set; } = 9f / 16f;

    public void ModifyLayout(UIElement e)
    {
        if (AspectRatio <= 0 || float.IsNaN(AspectRatio)) return;
        var r = e.Rect;
        var p = e.ParentRect;
        switch (Mode)
        {
            case AspectMode.WidthControlsHeight:
                e.Rect = AroundPivot(r, r.Width, r.Width / AspectRatio, e);
                break;
            case AspectMode.HeightControlsWidth:
                e.Rect = AroundPivot(r, r.Height * AspectRatio, r.Height, e);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                bool wider = p.Width / Math.Max(p.Height, 0.0001f) > AspectRatio;
                bool byHeight = Mode == AspectMode.FitInParent ? wider : !wider;
                float w = byHeight ? p.Height * AspectRatio : p.Width;
                float h = byHeight ? p.Height : p.Width / AspectRatio;
                e.Rect = new Rect(p.CenterX - (w / 2), p.CenterY - (h / 2), w, h);
                break;
        }
    }

    private static Rect AroundPivot(Rect r, float w, float h, UIElement e)
    {
        float px = r.X + (r.Width * e.Pivot.X), py = r.Y + (r.Height * e.Pivot.Y);
        return new Rect(px - (w * e.Pivot.X), py - (h * e.Pivot.Y), w, h);
    }
}
