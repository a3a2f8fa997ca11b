namespace Zelvora.Engine.Timing;

/// <summary>Game time (scaled by <see cref="TimeScale"/>) and unscaled time, advanced once per frame by the engine.</summary>
public sealed class GameClock
{
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        // A negative or NaN frame time (a clock hiccup) would stall or poison every due time after it.
        if (!(unscaledDelta > 0) || float.IsInfinity(unscaledDelta)) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = TimeScale > 0 && float.IsFinite(TimeScale) ? unscaledDelta * TimeScale : 0;
        Time += DeltaTime;
        FrameCount++;
    }
}
