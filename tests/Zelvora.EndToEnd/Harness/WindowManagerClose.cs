using System.Runtime.InteropServices;

namespace Zelvora.EndToEnd.Harness;

/// <summary>
/// What a window manager sends when the user clicks a window's close button: a WM_DELETE_WINDOW client message.
/// The test display runs no window manager, so the test sends it the same way.
/// </summary>
public static partial class WindowManagerClose
{
    private const string LibX11 = "libX11.so.6";
    private const int ClientMessage = 33;

    public static unsafe void Send(string display, ulong window)
    {
        nint dpy = XOpenDisplay(display);
        if (dpy == 0) throw new InvalidOperationException($"Cannot open display {display}.");
        try
        {
            // An XClientMessageEvent laid out in the 192 bytes of an XEvent, as on 64-bit Linux.
            var e = stackalloc byte[192];
            new Span<byte>(e, 192).Clear();
            *(int*)e = ClientMessage;
            *(int*)(e + 16) = 1;
            *(nint*)(e + 24) = dpy;
            *(ulong*)(e + 32) = window;
            *(ulong*)(e + 40) = XInternAtom(dpy, "WM_PROTOCOLS", 0);
            *(int*)(e + 48) = 32;
            *(ulong*)(e + 56) = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);
            if (XSendEvent(dpy, window, 0, 0, e) == 0) throw new InvalidOperationException("XSendEvent failed.");
            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(LibX11)]
    private static unsafe partial int XSendEvent(nint display, ulong window, int propagate, long eventMask, byte* e);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);
}
