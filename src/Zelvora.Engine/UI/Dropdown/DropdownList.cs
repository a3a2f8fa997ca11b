/*
 * Shows a window onto a longer column of option rows, with `_offset` holding how far the view is
 * scrolled down from the first row. Scrolling, dragging and ScrollIntoView change only that
 * offset, within 0 to MaxOffset, and OnLayout then shifts the row children by it. DropdownPopup
 * adds the rows in option order, then calls Layout and ScrollIntoView.
 */
using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>The scrolling list of a drop-down's popup, placed under the drop-down, or above it when the canvas has no room below.</summary>
internal sealed class DropdownList(Dropdown owner) : UIElement, IScrollHandler, IDragHandler
{
    private float _offset;

    public override string Kind => "DropdownList";

    public float Offset => _offset;

    /// <summary>
    /// With 10 options and 6 visible rows this is 6 × 112 = 672, which leaves a MaxOffset of 448;
    /// with no options it is 0.
    /// </summary>
    public float ViewHeight => Math.Min(owner.Options.Count, Math.Max(1, owner.VisibleRows)) * DropdownPopup.RowHeight;

    private float MaxOffset => Math.Max(0, (owner.Options.Count * DropdownPopup.RowHeight) - ViewHeight);

    protected override void Awake()
    {
        BlocksPointer = true;
        ClipsChildren = true;
    }

    /// <summary>Places the list now, so rows can be scrolled into view before the first frame draws it.</summary>
    public void Layout()
    {
        var anchor = owner.Rect;
        float h = ViewHeight;
        float below = anchor.Bottom + Theme.Grid;
        // Above the drop-down, the top edge is held at Theme.Grid, so a list too tall for that
        // space covers the drop-down instead of leaving the canvas.
        float y = below + h <= CanvasViewport.Height - Theme.Grid ? below : Math.Max(Theme.Grid, anchor.Y - Theme.Grid - h);
        At(anchor.X, y, anchor.Width, h);
        Rect = new Rect(anchor.X, y, anchor.Width, h);
    }

    public void ScrollIntoView(int index)
    {
        float top = index * DropdownPopup.RowHeight;
        // Scrolls the least needed: with a 672 view at offset 0, row 7 ends at 896, so the offset
        // becomes 224.
        if (top < _offset) _offset = top;
        else if (top + DropdownPopup.RowHeight > _offset + ViewHeight) _offset = top + DropdownPopup.RowHeight - ViewHeight;
        _offset = Math.Clamp(_offset, 0, MaxOffset);
    }

    public bool OnScroll(float notches)
    {
        _offset = Math.Clamp(_offset - (notches * DropdownPopup.RowHeight), 0, MaxOffset);
        return true;
    }

    public void OnBeginDrag(Vector2 position) { }

    public void OnDrag(Vector2 position, Vector2 delta) => _offset = Math.Clamp(_offset - delta.Y, 0, MaxOffset);

    public void OnEndDrag(Vector2 position) { }

    protected internal override void OnLayout(ITextMeasurer measurer)
    {
        Layout();
        // The option count may have dropped since the last scroll, which lowers MaxOffset.
        _offset = Math.Clamp(_offset, 0, MaxOffset);
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var row = Owner.GetChild(i).GetComponent<UIElement>();
            row?.At(0, (i * DropdownPopup.RowHeight) - _offset, Rect.Width, DropdownPopup.RowHeight);
        }
    }

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        renderer.Shadow(Rect, Theme.Radius, Theme.ShadowBlur, Theme.Shadow);
        renderer.FillRect(Rect, Theme.Surface, Theme.Radius);
    }

    protected internal override void DrawOver(IRenderer renderer, ITextMeasurer measurer)
    {
        renderer.StrokeRect(Rect, Theme.Line, 2, Theme.Radius);
        // Also keeps the division by MaxOffset below from dividing by zero.
        if (MaxOffset <= 0) return;
        // The scroll thumb tells the user there is more than the rows in view.
        float track = Rect.Height - 16;
        // For a 672 view of 1120 the track is 656 and the thumb 393.6.
        float thumb = Math.Max(48, track * ViewHeight / (ViewHeight + MaxOffset));
        float y = Rect.Y + 8 + ((track - thumb) * (_offset / MaxOffset));
        renderer.FillRect(new Rect(Rect.Right - 14, y, 6, thumb), Theme.Slate.WithAlpha(160), 3);
    }
}
