/*
 * Pairs the engine's keys and pointer buttons with Raylib's codes, so RaylibInput can translate
 * what it reads. Presses and queued strokes are looked up by code in ByCode, while the
 * once-a-frame path walks Keys to find releases. A key with no pair here never reaches the engine.
 */
using Raylib_cs;
using Zelvora.Engine.Input;

namespace Zelvora.Desktop.Input;

/// <summary>Raylib's key and button codes for the engine's keys and pointer buttons.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Raylib)> Keys = Build();

    /// <summary>
    /// Must stay below Keys: static initialisers run in textual order, so above it Keys would still
    /// be null. ToDictionary throws on a repeated key, so a Raylib code may stand in only one pair.
    /// </summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> ByCode = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    /// <summary>
    /// A list rather than a lookup by button, because Back and Forward each have two codes and
    /// either one must report the same button.
    /// </summary>
    public static readonly IReadOnlyList<(PointerButton Button, MouseButton Raylib)> Buttons =
    [
        (PointerButton.Left, MouseButton.Left),
        (PointerButton.Right, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
        // X11 reports the thumb buttons as side (back) and extra (forward); some drivers use the named codes.
        (PointerButton.Back, MouseButton.Side),
        (PointerButton.Back, MouseButton.Back),
        (PointerButton.Forward, MouseButton.Extra),
        (PointerButton.Forward, MouseButton.Forward),
    ];

    private static List<(Key, KeyboardKey)> Build()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Relies on both enums numbering their letters in a row: i = 2 pairs Key.A + 2 with
        // KeyboardKey.A + 2.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
        ]);
        return map;
    }
}
