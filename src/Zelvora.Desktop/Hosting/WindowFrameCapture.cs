using System.Threading.Channels;
using Zelvora.Desktop.Rendering;
using Zelvora.Engine;
using Zelvora.Platform.Recording;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// The window's pictures for a recording, at most <see cref="FrameRate"/> a second. After each frame the loop
/// reads the kept picture back only when something was drawn since the last read and the next slot is due (an idle
/// window stays asleep: the writer repeats the last picture); turning it upright and handing it on happen on a
/// thread of their own, so the frame loop pays for the read-back alone.
/// </summary>
internal sealed class WindowFrameCapture : IFrameSource, IDisposable
{
    // Two pictures in hand ride out a slow encoder hand-over; past that a read-back is dropped, never waited for.
    private const int Queued = 2;

    private readonly DesktopWindow _window;
    private readonly GameEngine _engine;
    private readonly IRecordingClock _clock;
    private readonly double _period;
    private readonly Channel<(KeptPicture Picture, double Stamp)> _pictures =
        Channel.CreateBounded<(KeptPicture, double)>(new BoundedChannelOptions(Queued) { SingleReader = true, SingleWriter = true });
    private readonly Thread _thread;
    private FrameHandler? _handlers;
    private long _drawnAtLastRead = -1;
    private double _due;
    private bool _stopped;

    public WindowFrameCapture(DesktopWindow window, GameEngine engine, IRecordingClock clock, int frameRate)
    {
        _window = window;
        _engine = engine;
        _clock = clock;
        FrameRate = frameRate;
        _period = 1.0 / frameRate;
        _thread = new Thread(Run) { Name = "screen-recording-frames", IsBackground = true };
        _thread.Start();
        window.AfterFrame += AfterFrame;
        // The first picture is read at the next frame even when nothing changes.
        engine.Frames.Request();
        engine.Frames.Wake();
    }

    public int FrameRate { get; }

    /// <summary>Pictures read back from the window.</summary>
    public long Read { get; private set; }

    /// <summary>Read-backs dropped because the pictures before them were still being handed on.</summary>
    public long Dropped { get; private set; }

    /// <summary>Main-thread time spent reading pictures back, in total.</summary>
    public TimeSpan ReadTime { get; private set; }

    public event FrameHandler? FrameReady
    {
        add => _handlers += value;
        remove => _handlers -= value;
    }

    /// <summary>
    /// Reads the picture as it is now, whatever was drawn, so the recording lasts to this moment, then waits until
    /// every picture read has been handed on. Main thread.
    /// </summary>
    public void Finish()
    {
        if (_stopped) return;
        _window.AfterFrame -= AfterFrame;
        if (_window.FramesDrawn > 0) ReadNow(wait: true);
        _stopped = true;
        _pictures.Writer.TryComplete();
        _thread.Join();
    }

    private void AfterFrame()
    {
        if (_window.FramesDrawn == _drawnAtLastRead || _window.FramesDrawn == 0) return;
        double now = _clock.Timestamp;
        // A quarter of a slot early still counts: the loop's timed wake may come a little before the slot.
        if (now < _due - _period / 4)
        {
            _engine.Frames.RequestAt(_engine.Clock.UnscaledTime + (_due - now));
            return;
        }
        _due = Math.Max(_due + _period, now);
        ReadNow(wait: false);
    }

    private void ReadNow(bool wait)
    {
        _drawnAtLastRead = _window.FramesDrawn;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var picture = _window.CapturePicture();
        double stamp = _clock.Timestamp;
        ReadTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
        Read++;
        if (_pictures.Writer.TryWrite((picture, stamp))) return;
        if (wait && _pictures.Writer.WriteAsync((picture, stamp)).AsTask().Wait(TimeSpan.FromSeconds(5))) return;
        picture.Dispose();
        Dropped++;
    }

    private void Run()
    {
        byte[] upright = [];
        var reader = _pictures.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var item))
            {
                using var picture = item.Picture;
                int bytes = picture.Width * picture.Height * 4;
                if (upright.Length != bytes) upright = new byte[bytes];
                picture.CopyTopDownTo(upright);
                _handlers?.Invoke(upright, picture.Width, picture.Height, Math.Max(0, _clock.Timestamp - item.Stamp));
            }
        }
    }

    public void Dispose()
    {
        _window.AfterFrame -= AfterFrame;
        _stopped = true;
        _pictures.Writer.TryComplete();
        _thread.Join();
        while (_pictures.Reader.TryRead(out var left)) left.Picture.Dispose();
    }
}
