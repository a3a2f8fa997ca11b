using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>Space kept free inside an element's edges, in canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float d) => new(d, d, d, d);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the children of its element itself, ignoring their anchors. Children that are inactive or marked
/// <see cref="UIElement.IgnoreLayout"/> are skipped. With <see cref="FitContent"/> the element grows to hold them.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; } = Theme.Grid * 3;

    /// <summary>The element's height follows its content (used by scroll view contents and cards).</summary>
    public bool FitContent { get; set; }

    /// <summary>Where children narrower than the row or column sit.</summary>
    public TextAlign ChildAlign { get; set; } = TextAlign.Left;

    public abstract Dictionary<SceneObject, Rect> Arrange(SceneObject owner, Rect rect, float scale, ITextMeasurer m);

    public abstract float ContentHeight(SceneObject owner, float width, float scale, ITextMeasurer m);

    protected static List<(SceneObject Object, UIElement Element)> LaidOutChildren(SceneObject owner)
    {
        var list = new List<(SceneObject, UIElement)>();
        foreach (var c in owner.Children)
        {
            if (!c.ActiveSelf) continue;
            var e = c.GetComponent<UIElement>();
            if (e != null && !e.IgnoreLayout) list.Add((c, e));
        }
        return list;
    }

    protected float AlignX(Rect inner, float width) => ChildAlign switch
    {
        TextAlign.Center => inner.X + ((inner.Width - width) / 2),
        TextAlign.Right => inner.Right - width,
        _ => inner.X,
    };

    protected Rect Inner(Rect rect, float scale)
        => new(rect.X + (Padding.Left * scale), rect.Y + (Padding.Top * scale),
            Math.Max(0, rect.Width - (Padding.Horizontal * scale)), Math.Max(0, rect.Height - (Padding.Vertical * scale)));
}
