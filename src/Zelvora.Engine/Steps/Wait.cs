namespace Zelvora.Engine.Steps;

/// <summary>What a step may yield: null waits one frame; these wait longer. An instance may be yielded again and waits afresh.</summary>
public abstract class WaitInstruction
{
    /// <summary>Called when a step yields this instruction.</summary>
    internal virtual void Begin(GameEngine engine) { }

    internal abstract bool ShouldWait(GameEngine engine);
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
    }

    private sealed class RealSeconds(double seconds) : WaitInstruction
    {
        private double _until;
        internal override void Begin(GameEngine engine) => _until = engine.Clock.UnscaledTime + seconds - Tolerance;
        internal override bool ShouldWait(GameEngine engine) => engine.Clock.UnscaledTime < _until;
    }

    private sealed class Condition(Func<bool> condition) : WaitInstruction
    {
        internal override bool ShouldWait(GameEngine engine) => !condition();
    }

    private sealed class TaskWait(Task task) : WaitInstruction
    {
        internal override bool ShouldWait(GameEngine engine) => !task.IsCompleted;
    }
}
