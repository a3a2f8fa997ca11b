/*
 * Binds libX11 functions through source-generated P/Invoke, with C's long types as 64-bit
 * integers; callers close each display they open and free the buffers they receive.
 */
using System.Runtime.InteropServices;

namespace Zelvora.Desktop.Hosting;

/// <summary>The Xlib calls more than one of the window's helpers makes, each helper on a display connection of its own.</summary>
internal static partial class Xlib
{
    public const string Library = "libX11.so.6";

    /// <summary>
    /// A zero name is a null pointer, so Xlib reads DISPLAY; a zero result means no connection.
    /// </summary>
    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    /// <summary>
    /// Offset and length count 32-bit units: length 1 asks for at most four bytes.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(nint display, ulong window, ulong property, long offset, long length, int delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);

    [LibraryImport(Library)]
    public static partial int XFree(nint data);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);
}
