using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Desktop.Input;

/// <summary>
/// Every press and release of a mouse button as the windowing toolkit inside Raylib receives it. Raylib itself only
/// compares the button's state from one frame to the next, so a click pressed and released between two frames (a fast
/// tap, a click that wakes a sleeping window, a synthetic click) never shows.
/// </summary>
internal static unsafe class ButtonEdges
{
    private static readonly Queue<(int Button, bool Down)> Events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    /// <summary>Whether every edge is seen; otherwise buttons are read once a frame.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the callback once, on the window's thread after the window is open; says in the log when it cannot.</summary>
    public static bool TryInstall(Log log)
    {
        if (Installed) return true;
        try
        {
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)ToolkitCallbacks.Replace(("glfwSetMouseButtonCallback", (nint)ours))[0];
            Installed = true;
            return true;
        }
        catch (Exception e) when (ToolkitCallbacks.Unreachable(e))
        {
            log.Warning($"Mouse buttons are read once a frame, so a click shorter than a frame can be missed: {e.Message}");
            return false;
        }
    }

    /// <summary>The presses (true) and releases (false) since the last call, in order, by Raylib's button number.</summary>
    public static bool TryTake(out (int Button, bool Down) edge) => Events.TryDequeue(out edge);

    /// <summary>Puts an edge back at the front, for a frame that could not take it.</summary>
    public static void PutBack(IEnumerable<(int Button, bool Down)> edges)
    {
        var rest = edges.Concat(Events).ToArray();
        Events.Clear();
        foreach (var e in rest) Events.Enqueue(e);
    }

    // Runs on the window's thread while Raylib polls for events.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The toolkit's actions: 0 release, 1 press.
        if (action is 0 or 1) Events.Enqueue((button, action == 1));
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }
}
