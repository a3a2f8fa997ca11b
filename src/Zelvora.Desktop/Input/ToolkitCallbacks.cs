using System.Runtime.InteropServices;

namespace Zelvora.Desktop.Input;

/// <summary>
/// Puts our own callbacks in front of Raylib's on its windowing toolkit. Raylib does not export the toolkit's
/// functions, but its library keeps their symbols; the callback Raylib had set is handed back so ours can call it on,
/// and Raylib's own state stays as it was.
/// </summary>
internal static unsafe class ToolkitCallbacks
{
    private const string CurrentContext = "glfwGetCurrentContext", Anchor = "InitWindow";

    /// <summary>
    /// Sets each callback (by the name of the toolkit's setter) on the window current on this thread, all or none, and
    /// returns the callbacks they replaced in the same order.
    /// </summary>
    /// <exception cref="InvalidOperationException">The library or a symbol is missing, or no window is current.</exception>
    public static nint[] Replace(params (string Setter, nint Callback)[] callbacks)
    {
        var path = LoadedRaylib() ?? throw new InvalidOperationException("libraylib is not mapped into the process");
        var setters = callbacks.Select(c => c.Setter).ToArray();
        var symbols = ElfSymbols.Find(path, [.. setters, CurrentContext, Anchor]);
        var missing = setters.Append(CurrentContext).Where(s => !symbols.ContainsKey(s)).ToList();
        if (missing.Count > 0 || !symbols.ContainsKey(Anchor)) throw new InvalidOperationException($"{path} has no symbols for {string.Join(", ", missing.DefaultIfEmpty(Anchor))}");
        // The load address, from a function the library exports and its value in the file.
        nint loadedAt = NativeLibrary.GetExport(NativeLibrary.Load(path), Anchor) - (nint)symbols[Anchor];
        var current = (delegate* unmanaged[Cdecl]<nint>)(loadedAt + (nint)symbols[CurrentContext]);
        nint window = current();
        if (window == 0) throw new InvalidOperationException("no window is current on this thread");
        var replaced = new nint[callbacks.Length];
        for (int i = 0; i < callbacks.Length; i++)
        {
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadedAt + (nint)symbols[callbacks[i].Setter]);
            replaced[i] = set(window, callbacks[i].Callback);
        }
        return replaced;
    }

    /// <summary>What <see cref="Replace"/> throws when the toolkit cannot be reached, so callers fall back.</summary>
    public static bool Unreachable(Exception e)
        => e is InvalidOperationException or IOException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException;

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
