using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Input;

namespace Zelvora.Desktop.Input;

/// <summary>
/// Every key press, key release and typed character as the windowing toolkit inside Raylib receives them, in one
/// queue in the order they came. Raylib keeps at most 16 keys and 16 characters a frame in two separate queues, so a
/// burst of typing (a fast typist, a password manager typing for the user, a window waking to typed-ahead input) lost
/// characters, and a Backspace typed between two letters in one frame could land after both.
/// </summary>
internal static unsafe class Keystrokes
{
    /// <summary>A key going down (<see cref="Down"/>) or up by Raylib's key code, or, when <see cref="Char"/> is not 0, a typed character.</summary>
    public readonly record struct Stroke(int Key, bool Down, KeyModifiers Modifiers, int Char = 0);

    private static readonly Queue<Stroke> Events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> _raylibChar;

    public static bool Installed { get; private set; }

    /// <summary>Installs the callbacks once, on the window's thread after the window is open; says in the log when it cannot.</summary>
    public static bool TryInstall(Log log)
    {
        if (Installed) return true;
        try
        {
            delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> key = &OnKey;
            delegate* unmanaged[Cdecl]<nint, uint, void> ch = &OnChar;
            var replaced = ToolkitCallbacks.Replace(("glfwSetKeyCallback", (nint)key), ("glfwSetCharCallback", (nint)ch));
            _raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)replaced[0];
            _raylibChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)replaced[1];
            Installed = true;
            return true;
        }
        catch (Exception e) when (ToolkitCallbacks.Unreachable(e))
        {
            log.Warning($"Keys are read once a frame, so typing faster than 16 characters a frame can lose some: {e.Message}");
            return false;
        }
    }

    /// <summary>The next stroke since the last call, in the order they happened.</summary>
    public static bool TryTake(out Stroke stroke) => Events.TryDequeue(out stroke);

    // Both run on the window's thread while Raylib polls for events.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // The toolkit's actions: 0 release, 1 press, 2 repeat. The engine makes the repeats of a held key from its own
        // clock, so the toolkit's are left to Raylib.
        if (action is 0 or 1) Events.Enqueue(new Stroke(key, action == 1, ModifiersOf(mods)));
        if (_raylibKey != null) _raylibKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        if (codepoint is > 0 and <= 0x10FFFF) Events.Enqueue(new Stroke(0, false, KeyModifiers.None, (int)codepoint));
        if (_raylibChar != null) _raylibChar(window, codepoint);
    }

    // The toolkit's modifier bits, as they were when the key went down.
    private static KeyModifiers ModifiersOf(int mods)
        => ((mods & 1) != 0 ? KeyModifiers.Shift : 0) | ((mods & 2) != 0 ? KeyModifiers.Control : 0) | ((mods & 4) != 0 ? KeyModifiers.Alt : 0);
}
