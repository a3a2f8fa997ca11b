using System.Numerics;
using Zelvora.Engine.Input;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// A control the user can point at, press and reach with Tab: buttons, toggles, input fields, drop-downs.
/// The pointer router and the keyboard router of <see cref="UiSystem"/> drive the hooks; nothing else calls them.
/// </summary>
public abstract class Selectable : UIElement, IKeyHandler
{
    protected Selectable() => BlocksPointer = true;

    public bool Interactable { get; set; } = true;

    /// <summary>Reached by Tab and Shift+Tab.</summary>
    public bool Navigable { get; set; } = true;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused { get; internal set; }

    /// <summary>Focus came from the keyboard, so the ring shows even on controls that hide it for the pointer.</summary>
    public bool FocusedByKeyboard { get; internal set; }

    /// <summary>Shows the control in a fixed look whatever the pointer does (the widget gallery and screenshots of states).</summary>
    public SelectionState? PreviewState { get; set; }

    public SelectionState State => PreviewState ?? (!Interactable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Hover
        : SelectionState.Normal);

    /// <summary>True when the control can take input now: shown, enabled and interactable.</summary>
    public bool IsUsable => Interactable && IsShown && Enabled;

    protected UiSystem? Ui => Canvas?.Ui;

    protected InputState? Input => Owner?.Scene?.Engine?.Input;

    /// <summary>A copy starts idle: neither hovered, pressed nor focused, whatever its template was.</summary>
    protected override void OnCloned()
    {
        IsHovered = IsPressed = IsFocused = FocusedByKeyboard = false;
    }

    /// <summary>The pointer came over the control.</summary>
    protected internal virtual void OnPointerEnter() { }

    protected internal virtual void OnPointerDown(Vector2 position, KeyModifiers modifiers) { }

    protected internal virtual void OnPointerUp(Vector2 position) { }

    /// <summary>A press and release on this control without a drag in between.</summary>
    protected internal virtual void OnClick(Vector2 position) { }

    protected internal virtual void OnFocus() { }

    protected internal virtual void OnBlur() { }

    /// <summary>Enter and Space act like a click unless a control says otherwise.</summary>
    public virtual bool OnKey(InputEvent key, InputState input)
    {
        if (key.Key is Key.Enter or Key.KeypadEnter or Key.Space && !key.Repeat)
        {
            OnClick(Rect.Center());
            return true;
        }
        return false;
    }

    protected internal override void DrawOver(IRenderer renderer, ITextMeasurer measurer)
    {
        if (IsFocused && (FocusedByKeyboard || AlwaysShowsFocus) && Interactable)
            renderer.StrokeRect(Rect.Inset(-Theme.FocusRing), Theme.Amber, Theme.FocusRing, FocusCornerRadius + Theme.FocusRing);
    }

    /// <summary>Text inputs show the ring for pointer focus too, so the user sees where typing goes.</summary>
    protected virtual bool AlwaysShowsFocus => false;

    protected virtual float FocusCornerRadius => Theme.Radius;
}

/// <summary>Geometry the toolkit and its tests share.</summary>
public static class RectExtensions
{
    public static Vector2 Center(this Rect r) => new(r.CenterX, r.CenterY);
}
