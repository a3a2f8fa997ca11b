namespace Zelvora.Engine.Input;

/// <summary>Keyboard keys the app and the UI toolkit read; the desktop host maps its window system's codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Escape, Enter, KeypadEnter, Tab, Backspace, Delete, Insert, Space,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Pointer buttons; <see cref="Back"/> is the mouse's thumb button, which counts as the back key.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
    Back,
    Forward,
}
