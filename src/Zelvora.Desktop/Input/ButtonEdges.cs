using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Desktop.Input;

/// <summary>
/// Every press and release of a mouse button as the windowing toolkit inside Raylib receives it. Raylib itself only
/// compares the button's state from one frame to the next, so a click pressed and released between two frames (a fast
/// tap, a click that wakes a sleeping window, a synthetic click) never shows. Raylib does not export its toolkit's
/// functions, but its library keeps their symbols; the button callback is put in front of Raylib's own, which still
/// runs, so Raylib's state stays as it was.
/// </summary>
internal static unsafe class ButtonEdges
{
    private const string SetCallback = "glfwSetMouseButtonCallback", CurrentContext = "glfwGetCurrentContext", Anchor = "InitWindow";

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
            var path = LoadedRaylib();
            if (path == null) throw new InvalidOperationException("libraylib is not mapped into the process");
            var symbols = ElfSymbols.Find(path, [SetCallback, CurrentContext, Anchor]);
            if (symbols.Count < 3) throw new InvalidOperationException($"{path} has no symbols for {SetCallback} and {CurrentContext}");
            // The load address, from a function the library exports and its value in the file.
            nint loadedAt = NativeLibrary.GetExport(NativeLibrary.Load(path), Anchor) - (nint)symbols[Anchor];
            var current = (delegate* unmanaged[Cdecl]<nint>)(loadedAt + (nint)symbols[CurrentContext]);
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadedAt + (nint)symbols[SetCallback]);
            nint window = current();
            if (window == 0) throw new InvalidOperationException("no window is current on this thread");
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)ours);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException)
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

    private static string? LoadedRaylib()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash > 0 && Path.GetFileName(line[slash..]).StartsWith("libraylib.so", StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }
}
