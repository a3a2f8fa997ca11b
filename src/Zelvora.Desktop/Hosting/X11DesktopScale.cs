using System.Globalization;
using System.Runtime.InteropServices;
using static Zelvora.Desktop.Hosting.Xlib;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// The desktop's scale factor as the X server holds it now: the Xft.dpi resource on the root window, which desktops
/// rewrite when the user changes the scaling. The toolkit reads it once at start; this reads it whenever asked, on a
/// connection of its own kept open for that.
/// </summary>
internal sealed class X11DesktopScale : IDisposable
{
    private const ulong XaString = 31;
    private const double StandardDpi = 96;

    private nint _display;
    private readonly ulong _root, _resources;

    private X11DesktopScale(nint display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
        _resources = XInternAtom(display, "RESOURCE_MANAGER", 0);
    }

    /// <summary>A reader on the display in DISPLAY; null without an X display.</summary>
    public static X11DesktopScale? Open()
    {
        try
        {
            nint display = XOpenDisplay(0);
            return display == 0 ? null : new X11DesktopScale(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Xft.dpi over 96; 1 when the resource is not set, as the toolkit takes it.</summary>
    public float Read() => (float)(DpiIn(ResourceText()) / StandardDpi);

    /// <summary>The Xft.dpi of an X resource text ("Xft.dpi:\t144" among other lines); 96 when it names none or an unusable one.</summary>
    public static double DpiIn(string resources)
    {
        foreach (var raw in resources.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("Xft.dpi", StringComparison.Ordinal)) continue;
            int colon = line.IndexOf(':');
            if (colon < 0 || line[..colon].Trim() != "Xft.dpi") continue;
            if (double.TryParse(line[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double dpi) && dpi is > 0 and < 10_000)
                return dpi;
        }
        return StandardDpi;
    }

    private unsafe string ResourceText()
    {
        if (_display == 0 || _resources == 0) return "";
        // The length is in 32-bit units: up to 256 KB of resources, far more than any desktop sets.
        int status = XGetWindowProperty(_display, _root, _resources, 0, 65_536, 0, XaString,
            out _, out int format, out ulong items, out _, out nint data);
        if (data == 0) return "";
        try
        {
            return status == 0 && format == 8 ? Marshal.PtrToStringUTF8(data, (int)items) : "";
        }
        finally
        {
            XFree(data);
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }
}
