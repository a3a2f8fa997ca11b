using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// A rectangle of the UI tree, placed in its parent's rectangle by anchors, pivot, size and position (all in reference
/// canvas units, y down). One element per scene object; helpers such as layouts and tweens sit beside it.
/// Anchors are fractions of the parent rectangle: equal anchors pin a point and <see cref="Size"/> is the size; spread
/// anchors stretch and <see cref="Size"/> is added to the spread. <see cref="Position"/> moves the pivot from where the
/// anchors put it. <see cref="Rect"/> is the resolved rectangle on the canvas, refreshed by every layout pass.
/// </summary>
public class UIElement : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Position { get; set; }

    /// <summary>Uniform scale around the pivot, applied to this element and everything under it.</summary>
    public float Scale { get; set; } = 1;

    /// <summary>The rectangle on the canvas from the last layout pass.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>The parent rectangle and scale of the last layout pass, for elements that re-resolve after measuring.</summary>
    internal Rect ParentRect { get; set; }
    internal float ParentScale { get; set; } = 1;

    /// <summary>True when a layout group placed this element and its own anchors were not used.</summary>
    public bool IsDriven { get; internal set; }

    /// <summary>Scale from the canvas down to this element, its own included.</summary>
    public float WorldScale { get; internal set; } = 1;

    /// <summary>Takes pointer hits: a click on it goes to it (or the nearest control above it) and not to what lies behind.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>A layout group of the parent leaves this element where its own anchors put it (badges, overlays).</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Children are drawn and hit only inside this element's rectangle.</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>The widget kind the inspector reports.</summary>
    public virtual string Kind => GetType().Name;

    /// <summary>The text the element shows, for the inspector and tests; null when it shows none.</summary>
    public virtual string? ShownText => null;

    public bool IsShown => Owner != null && Owner.ActiveInHierarchy && !IsDestroyed;

    public UIElement? ParentElement
    {
        get
        {
            for (var p = Owner.Parent; p != null; p = p.Parent)
            {
                var e = p.GetComponent<UIElement>();
                if (e != null) return e;
            }
            return null;
        }
    }

    public Canvas? Canvas
    {
        get
        {
            for (var p = Owner; p != null; p = p.Parent)
            {
                var c = p.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>Pins the element at a point of the parent: <paramref name="anchor"/> and pivot are the same fraction.</summary>
    public UIElement Place(Vector2 anchor, float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Position = new Vector2(x, y);
        Size = new Vector2(width, height);
        return this;
    }

    /// <summary>Places the element with its top-left corner at (x, y) of the parent's top-left corner.</summary>
    public UIElement At(float x, float y, float width, float height) => Place(Vector2.Zero, x, y, width, height);

    /// <summary>Fills the parent less the given margins.</summary>
    public UIElement Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Vector2.Zero;
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2(left, top);
        return this;
    }

    /// <summary>Spans the parent's width less the margins, <paramref name="height"/> high, <paramref name="top"/> below its top.</summary>
    public UIElement TopStretch(float top, float height, float left = 0, float right = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1, 0);
        Pivot = Vector2.Zero;
        Size = new Vector2(-(left + right), height);
        Position = new Vector2(left, top);
        return this;
    }

    /// <summary>Spans the parent's width less the margins, <paramref name="height"/> high, <paramref name="bottom"/> above its bottom.</summary>
    public UIElement BottomStretch(float bottom, float height, float left = 0, float right = 0)
    {
        AnchorMin = new Vector2(0, 1);
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0, 1);
        Size = new Vector2(-(left + right), height);
        Position = new Vector2(left, -bottom);
        return this;
    }

    /// <summary>The rectangle the anchors, pivot, size, position and scale give inside <paramref name="parent"/>.</summary>
    public Rect Resolve(Rect parent, float parentScale)
    {
        float ax0 = parent.X + (AnchorMin.X * parent.Width), ax1 = parent.X + (AnchorMax.X * parent.Width);
        float ay0 = parent.Y + (AnchorMin.Y * parent.Height), ay1 = parent.Y + (AnchorMax.Y * parent.Height);
        float w = ((ax1 - ax0) + (Size.X * parentScale)) * Scale;
        float h = ((ay1 - ay0) + (Size.Y * parentScale)) * Scale;
        float px = ax0 + ((ax1 - ax0) * Pivot.X) + (Position.X * parentScale);
        float py = ay0 + ((ay1 - ay0) * Pivot.Y) + (Position.Y * parentScale);
        return new Rect(px - (w * Pivot.X), py - (h * Pivot.Y), Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>The height this element wants at <paramref name="width"/>, in canvas units; layouts and fitting parents ask it.</summary>
    public virtual float PreferredHeight(float width, float scale, ITextMeasurer measurer)
    {
        var group = Owner.GetComponent<LayoutGroup>();
        if (group is { FitContent: true }) return group.ContentHeight(Owner, width, scale, measurer);
        return Size.Y * scale * Scale;
    }

    /// <summary>Runs after this element's rectangle is resolved and before its children are laid out.</summary>
    protected internal virtual void OnLayout(ITextMeasurer measurer) { }

    /// <summary>Draws the element under its children.</summary>
    protected internal virtual void Draw(IRenderer renderer, ITextMeasurer measurer) { }

    /// <summary>Draws over the element's children (focus rings, scroll bars).</summary>
    protected internal virtual void DrawOver(IRenderer renderer, ITextMeasurer measurer) { }
}
