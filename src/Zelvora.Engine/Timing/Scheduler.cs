using Zelvora.Engine.Core;

namespace Zelvora.Engine.Timing;

/// <summary>Delayed calls by operation name, due on game time; later calls never cancel earlier ones.</summary>
public sealed class Scheduler
{
    private sealed record Pending(Behaviour Owner, string Operation, Action Action, double Due, long Order, long NotBeforeFrame);

    private readonly GameEngine _engine;
    private readonly List<Pending> _pending = new();
    private long _order;

    internal Scheduler(GameEngine engine) => _engine = engine;

    public int Count => _pending.Count;

    internal void Add(Behaviour owner, string operation, Action action, float seconds)
    {
        // A delay of zero or less still waits for the next frame, never the current one.
        var due = _engine.Clock.Time + Math.Max(0, seconds);
        _pending.Add(new Pending(owner, operation, action, due, _order++, _engine.Clock.FrameCount + 1));
    }

    internal bool IsPending(Behaviour owner, string operation) => _pending.Any(p => p.Owner == owner && p.Operation == operation);

    internal void Drop(Behaviour owner) => _pending.RemoveAll(p => p.Owner == owner);

    /// <summary>Runs every call that is due, earliest first; calls added meanwhile wait for a later frame.</summary>
    internal void RunDue()
    {
        var now = _engine.Clock.Time;
        var frame = _engine.Clock.FrameCount;
        var due = _pending.Where(p => p.Due <= now && p.NotBeforeFrame <= frame).OrderBy(p => p.Due).ThenBy(p => p.Order).ToList();
        foreach (var p in due)
        {
            if (!_pending.Remove(p)) continue;
            if (p.Owner.IsDestroyed) continue;
            _engine.Lifecycle.Guard(p.Owner, p.Operation, p.Action);
        }
    }
}
