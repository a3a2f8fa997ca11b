using System.Numerics;

namespace Zelvora.Engine.Input;

public enum InputEventKind
{
    PointerMove,
    ButtonDown,
    ButtonUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>One thing the user did, in the order it happened within a frame.</summary>
/// <param name="Position">Pointer position in canvas units at the time of the event.</param>
/// <param name="Repeat">For <see cref="InputEventKind.KeyDown"/>: an auto-repeat of a held key.</param>
/// <param name="Wheel">Notches turned, positive away from the user (scrolls content up).</param>
/// <param name="Modifiers">For key and button presses: the modifier keys that go with it.</param>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position,
    PointerButton Button = PointerButton.Left,
    Key Key = Key.None,
    bool Repeat = false,
    float Wheel = 0,
    string Text = "",
    KeyModifiers Modifiers = KeyModifiers.None)
{
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;
    public bool Alt => (Modifiers & KeyModifiers.Alt) != 0;
}
