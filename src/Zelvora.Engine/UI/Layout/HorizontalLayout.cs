/*
 * Lays children out in one row, in child order. Arrange fixes the widths first, aligns the row as
 * a whole, then walks x along it; ContentHeight works out the same widths to ask how high the
 * tallest child wants to be. The width rule stands in both methods and must stay the same in each.
 */
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>Places children left to right, centred vertically; with <see cref="ShareWidth"/> they split the inner width equally.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    public bool ShareWidth { get; set; }

    /// <summary>Children span the inner height instead of keeping their own.</summary>
    public bool ControlChildHeight { get; set; } = true;

    public override Dictionary<SceneObject, Rect> Arrange(SceneObject owner, Rect rect, float scale, ITextMeasurer m)
    {
        var inner = Inner(rect, scale);
        var children = LaidOutChildren(owner);
        var result = new Dictionary<SceneObject, Rect>();
        float gap = Spacing * scale;
        // Gaps come off before the split: 3 children in 320 with gaps of 10 get (320 - 20) / 3 =
        // 100 each.
        float shared = children.Count == 0 ? 0 : (inner.Width - (gap * (children.Count - 1))) / children.Count;
        float total = children.Sum(c => ShareWidth ? shared : c.Element.Size.X * scale * c.Element.Scale) + (gap * Math.Max(0, children.Count - 1));
        float x = AlignX(inner, total);
        foreach (var (o, e) in children)
        {
            float w = ShareWidth ? shared : e.Size.X * scale * e.Scale;
            float h = ControlChildHeight ? inner.Height : e.PreferredHeight(w, scale, m);
            // Half the spare height goes above the child; one higher than the row sticks out
            // equally at top and bottom.
            result[o] = new Rect(x, inner.Y + ((inner.Height - h) / 2), w, h);
            x += w + gap;
        }
        return result;
    }

    public override float ContentHeight(SceneObject owner, float width, float scale, ITextMeasurer m)
    {
        var children = LaidOutChildren(owner);
        float gap = Spacing * scale;
        float inner = width - (Padding.Horizontal * scale);
        float shared = children.Count == 0 ? 0 : (inner - (gap * (children.Count - 1))) / children.Count;
        // Max throws on an empty sequence, hence the 0 for no children, which leaves just the
        // padding. ControlChildHeight plays no part here.
        float max = children.Count == 0 ? 0 : children.Max(c => c.Element.PreferredHeight(ShareWidth ? shared : c.Element.Size.X * scale * c.Element.Scale, scale, m));
        return max + (Padding.Vertical * scale);
    }
}
