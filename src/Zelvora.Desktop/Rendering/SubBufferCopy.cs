using System.Runtime.InteropServices;

namespace Zelvora.Desktop.Rendering;

/// <summary>
/// Shows part of the back buffer in the window without a whole swap, where the GLX driver offers it (Mesa's software
/// and most of its hardware drivers do): a frame that changed a 720 × 1280 preview copies those pixels, not the window.
/// </summary>
internal sealed unsafe partial class SubBufferCopy
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copy;

    private SubBufferCopy(nint display, nint drawable, nint copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The copy for the window whose GL context is current, or null where the driver has none (or the context is not GLX).</summary>
    public static SubBufferCopy? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint display = GetCurrentDisplay(), drawable = GetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(QueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains(Extension)) return null;
            nint copy = GetProcAddress("glXCopySubBufferMESA");
            return copy == 0 ? null : new SubBufferCopy(display, drawable, copy);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows the back buffer's pixels in the rectangle with its lower-left corner at (x, y), GL's way up.</summary>
    public void Copy(int x, int y, int width, int height) => _copy(_display, _drawable, x, y, width, height);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GetCurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial nint GetCurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static partial nint QueryExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetProcAddress(string name);
}
