using System.Diagnostics;
using Zelvora.Platform.Recording;

namespace Zelvora.App.Tests.Diagnostics;

/// <summary>
/// Real time that starts at its first reading: a synthetic microphone switched on with it starts its clip at zero, so
/// the tone bursts fall at the mark instants of the clip itself.
/// </summary>
public sealed class ClockFromFirstRead : IRecordingClock
{
    private long _start;

    public double Timestamp
    {
        get
        {
            Interlocked.CompareExchange(ref _start, Stopwatch.GetTimestamp(), 0);
            return Stopwatch.GetElapsedTime(Interlocked.Read(ref _start)).TotalSeconds;
        }
    }
}
