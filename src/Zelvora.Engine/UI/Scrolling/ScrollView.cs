using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// A vertical viewport over content taller than the screen: its first child is the content, placed at the top,
/// as wide as the view and as high as its own layout wants (a <see cref="VerticalLayout"/> with FitContent does that).
/// The wheel and vertical drags scroll it; sideways drags are left to a page view around it.
/// </summary>
public sealed class ScrollView : UIElement, IScrollHandler, IDragHandler
{
    public const float WheelStep = 120;

    private float _offset;

    public ScrollView()
    {
        BlocksPointer = true;
        ClipsChildren = true;
    }

    /// <summary>How far the content is scrolled, in canvas units from the top.</summary>
    public float Offset => _offset;

    public float ContentHeight { get; private set; }

    public float MaxOffset => Math.Max(0, ContentHeight - (Rect.Height / Math.Max(WorldScale, 0.0001f)));

    public UIElement? Content => Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<UIElement>() : null;

    public void ScrollTo(float offset) => _offset = Math.Clamp(offset, 0, MaxOffset);

    public void ScrollToTop() => _offset = 0;

    /// <summary>Scrolls the least distance that brings <paramref name="element"/> (inside the content) fully into view.</summary>
    public void ScrollIntoView(UIElement element)
    {
        float top = (element.Rect.Y - Rect.Y) / WorldScale, bottom = (element.Rect.Bottom - Rect.Y) / WorldScale;
        float view = Rect.Height / WorldScale;
        if (top < 0) ScrollTo(_offset + top);
        else if (bottom > view) ScrollTo(_offset + bottom - view);
    }

    public bool OnScroll(float notches)
    {
        if (MaxOffset <= 0) return false;
        ScrollTo(_offset - (notches * WheelStep));
        return true;
    }

    public bool TakesDrag(Vector2 delta) => Math.Abs(delta.Y) >= Math.Abs(delta.X);

    public void OnBeginDrag(Vector2 position) { }

    public void OnDrag(Vector2 position, Vector2 delta) => ScrollTo(_offset - (delta.Y / WorldScale));

    public void OnEndDrag(Vector2 position) { }

    protected internal override void OnLayout(ITextMeasurer measurer)
    {
        var content = Content;
        if (content == null) return;
        ContentHeight = content.PreferredHeight(Rect.Width, WorldScale, measurer) / WorldScale;
        _offset = Math.Clamp(_offset, 0, MaxOffset);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        content.Size = new Vector2(0, ContentHeight);
        content.Position = new Vector2(0, -_offset);
    }

    protected internal override void DrawOver(IRenderer renderer, ITextMeasurer measurer)
    {
        if (MaxOffset <= 0) return;
        float s = WorldScale;
        float track = Rect.Height - (16 * s);
        float view = Rect.Height / s;
        float thumb = Math.Max(48 * s, track * view / ContentHeight);
        float y = Rect.Y + (8 * s) + ((track - thumb) * (_offset / MaxOffset));
        renderer.FillRect(new Rect(Rect.Right - (14 * s), y, 6 * s, thumb), Theme.Slate.WithAlpha(140), 3 * s);
    }
}
