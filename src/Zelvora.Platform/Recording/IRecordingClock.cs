using System.Diagnostics;

namespace Zelvora.Platform.Recording;

/// <summary>
/// The one time line of a recording: both inputs stamp what they hand the writer with it, so sound and picture
/// are placed by when they happened, not by when they reached the writer.
/// </summary>
public interface IRecordingClock
{
    /// <summary>Seconds since the clock was created; never goes backwards.</summary>
    double Timestamp { get; }
}

/// <summary>The machine's monotonic clock, zero at creation; immune to wall-clock changes during an answer.</summary>
public sealed class RealtimeClock : IRecordingClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Timestamp => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>A clock moved by hand: renders a recording faster than real time, and lets tests place every frame.</summary>
public sealed class ManualRecordingClock(double start = 0) : IRecordingClock
{
    private long _ticks = (long)Math.Round(start * TimeSpan.TicksPerSecond);

    public double Timestamp => Interlocked.Read(ref _ticks) / (double)TimeSpan.TicksPerSecond;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Interlocked.Add(ref _ticks, (long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }
}
