/*
 * Walks a scene tree recursively to place, draw and hit-test its UI elements. Layout stores each
 * element's rectangle and world scale, which the other two passes only read, so it has to run
 * first. An inactive object ends the walk for its whole subtree, while an object without an
 * element passes its parent's rectangle and scale on to its children.
 */
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>The three passes over a UI tree: layout (parents before children), drawing (tree order) and hit testing (reverse).</summary>
internal static class TreeWalk
{
    public static void Layout(SceneObject o, Rect parent, float parentScale, ITextMeasurer m, Rect? driven = null)
    {
        if (!o.ActiveSelf) return;
        var el = o.GetComponent<UIElement>();
        var rect = parent;
        var scale = parentScale;
        var group = o.GetComponent<LayoutGroup>();
        if (el != null)
        {
            el.ParentRect = parent;
            el.ParentScale = parentScale;
            el.IsDriven = driven != null;
            el.WorldScale = parentScale * el.Scale;
            el.Rect = driven ?? el.Resolve(parent, parentScale);
            // Size.Y is the height only when the vertical anchors are equal and no group set the
            // rectangle. The measured height is in canvas units, so it is divided by the scale
            // Resolve applies again: 300 at WorldScale 2 stores 150.
            if (driven == null && group is { FitContent: true } && el.AnchorMin.Y == el.AnchorMax.Y)
            {
                float h = group.ContentHeight(o, el.Rect.Width, el.WorldScale, m);
                el.Size = el.Size with { Y = h / el.WorldScale };
                el.Rect = el.Resolve(parent, parentScale);
            }
            foreach (var c in o.Components)
            {
                // Modifiers run before OnLayout and the children, so both see the adjusted
                // rectangle.
                if (c is ILayoutModifier mod && c is Behaviour { Enabled: true }) mod.ModifyLayout(el);
            }
            el.OnLayout(m);
            rect = el.Rect;
            scale = el.WorldScale;
        }
        var arranged = group is { Enabled: true } ? group.Arrange(o, rect, scale, m) : null;
        foreach (var child in o.Children)
        {
            // A child the group did not arrange gets null and falls back to its own anchors.
            Rect? childRect = arranged != null && arranged.TryGetValue(child, out var r) ? r : null;
            Layout(child, rect, scale, m, childRect);
        }
    }

    public static void Draw(SceneObject o, IRenderer r, ITextMeasurer m, Rect clip)
    {
        if (!o.ActiveSelf) return;
        var el = o.GetComponent<UIElement>();
        bool draws = el is { Enabled: true };
        if (draws && el!.Rect.Overlaps(clip)) el.Draw(r, m);
        bool clips = draws && el!.ClipsChildren;
        if (clips)
        {
            r.PushClip(el!.Rect);
            clip = clip.Intersect(el.Rect);
        }
        foreach (var child in o.Children) Draw(child, r, m, clip);
        // Popped before DrawOver, so a focus ring outside the rectangle is not cut by the
        // element's own clip.
        if (clips) r.PopClip();
        if (draws && el!.Rect.Overlaps(clip)) el.DrawOver(r, m);
    }

    public static UIElement? Hit(SceneObject o, Vector2 p, Rect clip)
    {
        if (!o.ActiveSelf) return null;
        var el = o.GetComponent<UIElement>();
        bool usable = el is { Enabled: true };
        var childClip = clip;
        if (usable && el!.ClipsChildren) childClip = clip.Intersect(el.Rect);
        if (childClip.Contains(p.X, p.Y))
        {
            // Last child first, because later children are drawn on top.
            for (int i = o.ChildCount - 1; i >= 0; i--)
            {
                var hit = Hit(o.GetChild(i), p, childClip);
                if (hit != null) return hit;
            }
        }
        // Tested against the incoming clip, after the children, so an element is hit only where
        // none of them was.
        if (usable && el!.BlocksPointer && el.Rect.Contains(p.X, p.Y) && clip.Contains(p.X, p.Y)) return el;
        return null;
    }
}

/// <summary>A helper beside an element that adjusts its resolved rectangle during layout (aspect-ratio fitting).</summary>
public interface ILayoutModifier
{
    void ModifyLayout(UIElement element);
}
