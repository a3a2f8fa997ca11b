/*
 * Routes one pointer's events to UI elements, starting from hit tests made through the shared UI
 * system. A left press remembers the element hit and the nearest usable control; movement may then
 * hand the press to a drag handler, and the release ends the drag first and the press second.
 * Hover is tracked apart from presses. Hit tests read the rectangles of the latest layout pass, so
 * layout has to run before events are handled.
 */
using System.Numerics;
using Zelvora.Engine.Input;

namespace Zelvora.Engine.UI;

/// <summary>
/// Turns pointer events into presses, clicks, drags and wheel turns on elements. A press goes to the nearest
/// interactable control above the element hit; once the pointer moves <see cref="DragThreshold"/> units the nearest
/// drag handler takes over and the press is cancelled, so a swipe that starts on a button scrolls instead of clicking.
/// </summary>
internal sealed class PointerRouter(UiSystem ui)
{
    public const float DragThreshold = 20;

    private Selectable? _pressed;
    /// <summary>
    /// The element hit by the press, kept only while a drag may still start; null once that is
    /// decided or the button is up.
    /// </summary>
    private UIElement? _pressHit;
    private IDragHandler? _dragging;
    private Vector2 _pressAt, _last;
    private Selectable? _hoveredControl;

    public void Handle(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                Move(e.Position);
                break;
            case InputEventKind.ButtonDown when e.Button == PointerButton.Left:
                Down(e.Position, e.Modifiers);
                break;
            case InputEventKind.ButtonUp when e.Button == PointerButton.Left:
                Up(e.Position);
                break;
            case InputEventKind.Wheel:
                Wheel(e.Position, e.Wheel);
                break;
        }
    }

    public void UpdateHover(Vector2 position)
    {
        var hit = ui.HitTest(position);
        ui.Hovered = hit;
        var control = ControlAt(hit);
        if (control == _hoveredControl) return;
        if (_hoveredControl != null) _hoveredControl.IsHovered = false;
        _hoveredControl = control;
        if (control == null) return;
        control.IsHovered = true;
        control.OnPointerEnter();
    }

    private void Move(Vector2 p)
    {
        var delta = p - _last;
        _last = p;
        if (_dragging != null)
        {
            _dragging.OnDrag(p, delta);
            return;
        }
        if (_pressHit != null && Vector2.Distance(p, _pressAt) >= DragThreshold)
        {
            // Chosen once, from the whole offset since the press: moving from (100, 100) to (112,
            // 116) is exactly 20 units and qualifies. If no handler takes it, the press can still
            // become a click, but further movement starts no drag.
            _dragging = DragHandlerFor(_pressHit, p - _pressAt);
            _pressHit = null;
            if (_dragging == null) return;
            // A control that is its own drag handler keeps its press, so Up still calls its
            // OnPointerUp after OnEndDrag.
            if (_pressed != null && !ReferenceEquals(_pressed, _dragging))
            {
                _pressed.IsPressed = false;
                _pressed = null;
            }
            // Begins at the press point and then reports the full offset, so movement spent
            // reaching the threshold is not lost.
            _dragging.OnBeginDrag(_pressAt);
            _dragging.OnDrag(p, p - _pressAt);
        }
    }

    private void Down(Vector2 p, KeyModifiers modifiers)
    {
        _pressAt = _last = p;
        var hit = ui.HitTest(p);
        _pressed = ControlAt(hit);
        _pressHit = hit;
        _dragging = null;
        if (_pressed != null)
        {
            _pressed.IsPressed = true;
            // A press on a control that is not navigable leaves a usable focused control in place
            // and only clears its FocusedByKeyboard.
            ui.Focus(_pressed.Navigable ? _pressed : ui.Focused);
            _pressed.OnPointerDown(p, modifiers);
        }
        else
        {
            ui.Focus(null);
        }
    }

    private void Up(Vector2 p)
    {
        if (_dragging != null)
        {
            var d = _dragging;
            _dragging = null;
            d.OnEndDrag(p);
        }
        _pressHit = null;
        var pressed = _pressed;
        _pressed = null;
        if (pressed == null) return;
        pressed.IsPressed = false;
        pressed.OnPointerUp(p);
        // Checked after OnPointerUp, which may have disabled or hidden the control; a release over
        // another control gives no click.
        if (pressed.IsUsable && ReferenceEquals(ControlAt(ui.HitTest(p)), pressed)) pressed.OnClick(p);
    }

    private void Wheel(Vector2 p, float notches)
    {
        for (var e = ui.HitTest(p); e != null; e = e.ParentElement)
        {
            if (e is IScrollHandler s && e.Enabled && s.OnScroll(notches)) return;
        }
    }

    /// <summary>The nearest usable control at or above <paramref name="hit"/>; a disabled control stops the search, so it swallows the click.</summary>
    private static Selectable? ControlAt(UIElement? hit)
    {
        for (var e = hit; e != null; e = e.ParentElement)
        {
            if (e is Selectable s) return s.IsUsable ? s : null;
        }
        return null;
    }

    private static IDragHandler? DragHandlerFor(UIElement hit, Vector2 delta)
    {
        for (var e = hit; e != null; e = e.ParentElement)
        {
            if (e is IDragHandler d && e.Enabled && d.TakesDrag(delta)) return d;
        }
        return null;
    }
}
