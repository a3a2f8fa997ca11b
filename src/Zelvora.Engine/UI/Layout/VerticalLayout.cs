/*
 * Stacks children in child order, moving y down by each one's preferred height plus the spacing.
 * ContentHeight sums the same heights without placing anything, so both methods must choose a
 * child's width alike.
 */
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>Stacks children top to bottom, each as high as it wants to be; by default each spans the inner width.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    /// <summary>
    /// When false, a child keeps its own scaled width and ChildAlign decides where it sits; a child
    /// of full width starts at the inner left edge under any alignment.
    /// </summary>
    public bool ControlChildWidth { get; set; } = true;

    public override Dictionary<SceneObject, Rect> Arrange(SceneObject owner, Rect rect, float scale, ITextMeasurer m)
    {
        var inner = Inner(rect, scale);
        var result = new Dictionary<SceneObject, Rect>();
        float y = inner.Y;
        foreach (var (o, e) in LaidOutChildren(owner))
        {
            float w = ControlChildWidth ? inner.Width : e.Size.X * scale * e.Scale;
            // The width comes first because the preferred height is asked for that width.
            float h = e.PreferredHeight(w, scale, m);
            result[o] = new Rect(AlignX(inner, w), y, w, h);
            y += h + (Spacing * scale);
        }
        return result;
    }

    public override float ContentHeight(SceneObject owner, float width, float scale, ITextMeasurer m)
    {
        float innerW = width - (Padding.Horizontal * scale);
        var children = LaidOutChildren(owner);
        float sum = children.Sum(c => c.Element.PreferredHeight(ControlChildWidth ? innerW : c.Element.Size.X * scale * c.Element.Scale, scale, m));
        return sum + (Math.Max(0, children.Count - 1) * Spacing * scale) + (Padding.Vertical * scale);
    }
}
