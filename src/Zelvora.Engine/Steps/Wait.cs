namespace Zelvora.Engine.Steps;

/// <summary>What a step may yield: null waits one frame; these wait longer. An instance may be yielded again and waits afresh.</summary>
public abstract class WaitInstruction
{
    /// <summary>Called when a step yields this instruction.</summary>
    internal virtual void Begin(GameEngine engine) { }

    internal abstract bool ShouldWait(GameEngine engine);

    /// <summary>Real seconds until the wait may end by itself; 0 when only asking each frame can tell.</summary>
    internal virtual double SecondsLeft(GameEngine engine) => 0;

    /// <summary>Called once when the wait begins, with an action that wakes the frame loop when the wait ends on another thread.</summary>
    internal virtual void WhenDone(Action wake) { }
}

public static class Wait
{
    /// <summary>Waits <paramref name="seconds"/> of game time (paused while <c>TimeScale</c> is 0).</summary>
    public static WaitInstruction Seconds(double seconds) => new GameSeconds(seconds);

    /// <summary>Waits <paramref name="seconds"/> of unscaled time.</summary>
    public static WaitInstruction Realtime(double seconds) => new RealSeconds(seconds);

    public static WaitInstruction Until(Func<bool> condition) => new Condition(condition);

    /// <summary>Waits for a task finished on another thread; its result is read after the wait, on the main thread.</summary>
    public static WaitInstruction For(Task task) => new TaskWait(task);

    // Frame times are floats; without a little slack a wait of n/fps seconds would take one frame more than n frames.
    private const double Tolerance = 1e-5;

    private sealed class GameSeconds(double seconds) : WaitInstruction
    {
        private double _until;
        internal override void Begin(GameEngine engine) => _until = engine.Clock.Time + seconds - Tolerance;
        internal override bool ShouldWait(GameEngine engine) => engine.Clock.Time < _until;
        internal override double SecondsLeft(GameEngine engine) => engine.Frames.GameToReal(_until - engine.Clock.Time);
    }

    private sealed class RealSeconds(double seconds) : WaitInstruction
    {
        private double _until;
        internal override void Begin(GameEngine engine) => _until = engine.Clock.UnscaledTime + seconds - Tolerance;
        internal override bool ShouldWait(GameEngine engine) => engine.Clock.UnscaledTime < _until;
        internal override double SecondsLeft(GameEngine engine) => Math.Max(0, _until - engine.Clock.UnscaledTime);
    }

    private sealed class Condition(Func<bool> condition) : WaitInstruction
    {
        internal override bool ShouldWait(GameEngine engine) => !condition();
    }

    private sealed class TaskWait(Task task) : WaitInstruction
    {
        internal override bool ShouldWait(GameEngine engine) => !task.IsCompleted;
        internal override double SecondsLeft(GameEngine engine) => task.IsCompleted ? 0 : double.PositiveInfinity;
        internal override void WhenDone(Action wake) => task.ContinueWith(_ => wake(), TaskScheduler.Default);
    }
}
