namespace Zelvora.Engine.Timing;

/// <summary>
/// When the app next needs a frame, for a host that sleeps between frames instead of drawing at a fixed rate. Due
/// delayed calls, waiting steps and queued main-thread work are found here without asking; anything else that will
/// change what is shown at a known time (a caret's blink) asks with <see cref="RequestAt"/>. Work on other threads
/// that the frame loop should see (a camera frame, a reply) calls <see cref="Wake"/>.
/// </summary>
public sealed class FrameDemand
{
    private readonly GameEngine _engine;
    private double _requestedAt = double.PositiveInfinity;

    internal FrameDemand(GameEngine engine) => _engine = engine;

    /// <summary>Raised on the calling thread, which may be any, when <see cref="Wake"/> is called.</summary>
    public event Action? Woken;

    /// <summary>Asks for the next frame, as soon as the display allows.</summary>
    public void Request() => _requestedAt = Math.Min(_requestedAt, _engine.Clock.UnscaledTime);

    /// <summary>Asks for a frame at <paramref name="unscaledTime"/> on the engine's unscaled clock; main thread only.</summary>
    public void RequestAt(double unscaledTime)
    {
        if (double.IsNaN(unscaledTime)) return;
        _requestedAt = Math.Min(_requestedAt, unscaledTime);
    }

    /// <summary>Wakes a sleeping frame loop; safe from any thread.</summary>
    public void Wake() => Woken?.Invoke();

    /// <summary>
    /// Seconds of real time from now until something is due: 0 for the next frame, infinity when only input or a
    /// <see cref="Wake"/> can change anything. Read after a frame; it takes the frame's requests.
    /// </summary>
    public double SecondsUntilNeeded()
    {
        double now = _engine.Clock.UnscaledTime;
        double wait = Math.Max(0, _requestedAt - now);
        _requestedAt = double.PositiveInfinity;
        if (!_engine.MainThread.IsEmpty || _engine.Scenes.PendingLoad != null) return 0;
        wait = Math.Min(wait, _engine.Steps.SecondsUntilDue());
        wait = Math.Min(wait, GameToReal(_engine.Scheduler.NextDue() - _engine.Clock.Time));
        return Math.Max(0, wait);
    }

    /// <summary>Real seconds for <paramref name="gameSeconds"/> of game time; game time that stands still never arrives.</summary>
    internal double GameToReal(double gameSeconds)
    {
        if (double.IsPositiveInfinity(gameSeconds)) return gameSeconds;
        float scale = _engine.Clock.TimeScale;
        if (!(scale > 0) || !float.IsFinite(scale)) return double.PositiveInfinity;
        return Math.Max(0, gameSeconds) / scale;
    }
}
