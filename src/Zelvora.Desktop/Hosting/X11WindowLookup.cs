using System.Runtime.InteropServices;
using static Zelvora.Desktop.Hosting.Xlib;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// Finds this process's X11 window id. Raylib hands out its toolkit's window object, not the X id that desktop tools
/// such as xdg-screensaver want, so the id is found the way those tools would: the window whose _NET_WM_PID is ours.
/// </summary>
internal static partial class X11WindowLookup
{
    private const ulong XaCardinal = 6;

    /// <summary>Whether the X display in DISPLAY accepts a connection.</summary>
    public static bool CanOpenDisplay()
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The X id of a window of process <paramref name="pid"/>, or 0 when there is no X display or no such window.</summary>
    public static ulong FindForProcess(int pid)
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return 0;
            try
            {
                ulong atom = XInternAtom(display, "_NET_WM_PID", 1);
                return atom == 0 ? 0 : Search(display, XDefaultRootWindow(display), atom, (ulong)pid, depth: 0);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Sets the colour the X server clears <paramref name="window"/> to when it maps, resizes or uncovers it, before the
    /// app has drawn again: the default is black.
    /// </summary>
    public static void SetBackground(ulong window, byte r, byte g, byte b)
    {
        if (window == 0) return;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return;
            try
            {
                XSetWindowBackground(display, window, ((ulong)r << 16) | ((ulong)g << 8) | b);
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            // No X library: no window either.
        }
    }

    [LibraryImport(Library)]
    private static partial int XSetWindowBackground(nint display, ulong window, ulong pixel);

    private static unsafe ulong Search(nint display, ulong window, ulong pidAtom, ulong pid, int depth)
    {
        if (depth > 0 && PidOf(display, window, pidAtom) == pid) return window;
        // Window managers put a frame around top-level windows, so the app's window can sit two levels down.
        if (depth >= 3) return 0;
        if (XQueryTree(display, window, out _, out _, out nint children, out uint count) == 0 || children == 0) return 0;
        try
        {
            var ids = new ReadOnlySpan<ulong>((void*)children, (int)count);
            foreach (var child in ids)
            {
                var found = Search(display, child, pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            XFree(children);
        }
    }

    private static unsafe ulong PidOf(nint display, ulong window, ulong pidAtom)
    {
        int status = XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal,
            out _, out int format, out ulong items, out _, out nint data);
        if (data == 0) return 0;
        try
        {
            // Format-32 properties come back as C longs, 8 bytes on this platform.
            return status == 0 && format == 32 && items == 1 ? *(ulong*)data : 0;
        }
        finally
        {
            XFree(data);
        }
    }

    [LibraryImport(Library)]
    private static partial int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);
}
