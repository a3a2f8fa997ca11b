using Zelvora.Engine.Core;

namespace Zelvora.Engine.Timing;

/// <summary>Delayed calls by operation name, due on game time; later calls never cancel earlier ones.</summary>
public sealed class Scheduler
{
    private sealed record Pending(Behaviour Owner, string Operation, Action Action, double Due, long Order, long NotBeforeFrame);

    // Frame times are floats, so n frames of 1/fps can sum to a hair under n/fps; a call due then belongs to that frame.
    private const double Tolerance = 1e-5;

    private readonly GameEngine _engine;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private long _order;

    internal Scheduler(GameEngine engine) => _engine = engine;

    public int Count => _pending.Count;

    internal void Add(Behaviour owner, string operation, Action action, float seconds)
    {
        if (owner.IsDestroyed) return;
        // A delay of zero or less (or NaN) still waits for the next frame, never the current one.
        var due = _engine.Clock.Time + (seconds > 0 ? seconds : 0);
        _pending.Add(new Pending(owner, operation, action, due, _order++, _engine.Clock.FrameCount + 1));
    }

    internal bool IsPending(Behaviour owner, string operation) => _pending.Exists(p => p.Owner == owner && p.Operation == operation);

    /// <summary>The game time the earliest pending call is due at; infinity when none is pending.</summary>
    internal double NextDue()
    {
        double next = double.PositiveInfinity;
        foreach (var p in _pending)
        {
            // A call added this frame waits for the next one whatever its delay.
            next = Math.Min(next, p.NotBeforeFrame > _engine.Clock.FrameCount ? Math.Max(p.Due, _engine.Clock.Time) : p.Due);
        }
        return next;
    }

    internal void Drop(Behaviour owner) => _pending.RemoveAll(p => p.Owner == owner);

    /// <summary>Runs every call that is due, earliest first; calls added meanwhile wait for a later frame.</summary>
    internal void RunDue()
    {
        var now = _engine.Clock.Time + Tolerance;
        var frame = _engine.Clock.FrameCount;
        _due.Clear();
        foreach (var p in _pending)
        {
            if (p.Due <= now && p.NotBeforeFrame <= frame) _due.Add(p);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var p in _due)
        {
            // An earlier call in this batch may have destroyed the owner, which dropped this one.
            if (!_pending.Remove(p) || p.Owner.IsDestroyed) continue;
            _engine.Lifecycle.Guard(p.Owner, p.Operation, p.Action);
        }
        _due.Clear();
    }
}
