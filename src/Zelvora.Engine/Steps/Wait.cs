namespace Zelvora.Engine.Steps;

/// <summary>What a step may yield: null waits one frame; these wait longer.</summary>
public abstract class WaitInstruction
{
    internal abstract bool KeepWaiting(GameEngine engine);
}

public static class Wait
{
    /// <summary>Waits <paramref name="seconds"/> of game time.</summary>
    public static WaitInstruction Seconds(double seconds) => new GameSeconds(seconds);

    /// <summary>Waits <paramref name="seconds"/> of unscaled time.</summary>
    public static WaitInstruction Realtime(double seconds) => new RealSeconds(seconds);

    public static WaitInstruction Until(Func<bool> condition) => new Condition(condition);

    /// <summary>Waits for a task finished on another thread; its result is read after the wait, on the main thread.</summary>
    public static WaitInstruction For(Task task) => new TaskWait(task);

    private sealed class GameSeconds(double seconds) : WaitInstruction
    {
        private double? _until;
        internal override bool KeepWaiting(GameEngine engine)
        {
            _until ??= engine.Clock.Time + seconds;
            return engine.Clock.Time < _until;
        }
    }

    private sealed class RealSeconds(double seconds) : WaitInstruction
    {
        private double? _until;
        internal override bool KeepWaiting(GameEngine engine)
        {
            _until ??= engine.Clock.UnscaledTime + seconds;
            return engine.Clock.UnscaledTime < _until;
        }
    }

    private sealed class Condition(Func<bool> condition) : WaitInstruction
    {
        internal override bool KeepWaiting(GameEngine engine) => !condition();
    }

    private sealed class TaskWait(Task task) : WaitInstruction
    {
        internal override bool KeepWaiting(GameEngine engine) => !task.IsCompleted;
    }
}
