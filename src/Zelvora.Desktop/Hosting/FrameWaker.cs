using System.Runtime.InteropServices;
using static Zelvora.Desktop.Hosting.Xlib;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// Ends the window's wait for input from outside it: at a set time (a delayed call falls due) or at once from any
/// thread (a reply arrived, a camera frame came). Raylib's event wait returns on any X event for the window, so waking
/// is a client message sent to the window over a connection of the waker's own; the X server keeps the message until
/// the wait reads it, so a wake that comes just before the wait begins is not lost.
/// </summary>
internal sealed partial class FrameWaker : IDisposable
{
    private const int ClientMessage = 33;

    private readonly ulong _window;
    private readonly nint _display;
    private readonly ulong _atom;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private long _dueTicks = long.MaxValue;
    private long _sent;
    private bool _now;
    private bool _disposed;

    private FrameWaker(ulong window, nint display)
    {
        _window = window;
        _display = display;
        _atom = XInternAtom(display, "ZELVORA_WAKE", 0);
        _thread = new Thread(Loop) { IsBackground = true, Name = "frame waker" };
        _thread.Start();
    }

    /// <summary>A waker for X window <paramref name="window"/>, or null when the display cannot be reached.</summary>
    public static FrameWaker? For(ulong window)
    {
        if (window == 0) return null;
        try
        {
            nint display = XOpenDisplay(0);
            return display == 0 ? null : new FrameWaker(window, display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Wake messages sent so far; a wait that saw this change was ended (at least) by the waker.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>Wakes the window now; safe from any thread.</summary>
    public void Wake()
    {
        lock (_gate)
        {
            _now = true;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Wakes the window after <paramref name="seconds"/>, unless an earlier wake is set; infinity sets none.</summary>
    public void WakeIn(double seconds)
    {
        if (double.IsPositiveInfinity(seconds) || double.IsNaN(seconds)) return;
        long due = Environment.TickCount64 + (long)Math.Ceiling(Math.Max(0, seconds) * 1000);
        lock (_gate)
        {
            if (due >= _dueTicks) return;
            _dueTicks = due;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Drops a timed wake that is no longer wanted (the window woke before it).</summary>
    public void CancelTimed()
    {
        lock (_gate) _dueTicks = long.MaxValue;
    }

    private void Loop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_disposed && !_now && Environment.TickCount64 < _dueTicks)
                {
                    long left = _dueTicks == long.MaxValue ? Timeout.Infinite : Math.Max(1, _dueTicks - Environment.TickCount64);
                    Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
                }
                if (_disposed) return;
                _now = false;
                _dueTicks = long.MaxValue;
            }
            Send();
        }
    }

    private unsafe void Send()
    {
        var e = new XClientMessageEvent { Type = ClientMessage, Display = _display, Window = _window, MessageType = _atom, Format = 32 };
        XSendEvent(_display, _window, 0, 0, &e);
        XFlush(_display);
        Interlocked.Increment(ref _sent);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Monitor.Pulse(_gate);
        }
        _thread.Join();
        XCloseDisplay(_display);
    }

    // XEvent is a union of 24 longs; the client message is its largest useful member.
    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public nint Display;
        public ulong Window;
        public ulong MessageType;
        public int Format;
        public unsafe fixed long Data[5];
        public unsafe fixed long Padding[12];
    }

    [LibraryImport(Library)]
    private static unsafe partial int XSendEvent(nint display, ulong window, int propagate, long eventMask, XClientMessageEvent* e);
}
