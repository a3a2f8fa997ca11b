using System.Collections;
using Zelvora.Engine.Core;

namespace Zelvora.Engine.Steps;

/// <summary>
/// Sequential asynchronous steps owned by behaviours, advanced once per frame on the main thread.
/// A step may yield null (next frame), a <see cref="WaitInstruction"/>, a <see cref="Task"/> (waited for), another enumerator
/// (run to its end first) or a <see cref="StepHandle"/> (another step, waited for).
/// When the owner is destroyed the step stops and whatever it was waiting for is dropped.
/// </summary>
public sealed class StepRunner
{
    private sealed class Running(Behaviour owner, StepHandle handle, IEnumerator root)
    {
        public Behaviour Owner { get; } = owner;
        public StepHandle Handle { get; } = handle;
        public Stack<IEnumerator> Stack { get; } = new([root]);
        public object? Waiting { get; set; }
        public long LastAdvancedFrame { get; set; } = -1;
    }

    private readonly GameEngine _engine;
    private readonly List<Running> _running = new();

    internal StepRunner(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    internal StepHandle Start(Behaviour owner, IEnumerator step, string? name)
    {
        var handle = new StepHandle(name ?? step.GetType().Name);
        if (owner.IsDestroyed)
        {
            handle.IsDone = true;
            handle.WasStopped = true;
            return handle;
        }
        var r = new Running(owner, handle, step);
        _running.Add(r);
        // The first stretch runs at once, as the caller expects the request to be under way.
        Advance(r);
        return handle;
    }

    internal void Stop(StepHandle handle)
    {
        var r = _running.Find(x => x.Handle == handle);
        if (r != null) Finish(r, stopped: true);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _running.Where(x => x.Owner == owner).ToArray()) Finish(r, stopped: true);
    }

    internal void Tick()
    {
        foreach (var r in _running.ToArray())
        {
            if (r.Handle.IsDone) continue;
            if (r.Owner.IsDestroyed)
            {
                Finish(r, stopped: true);
                continue;
            }
            // A step advanced earlier in this frame (started from an update) waits for the next one.
            if (r.LastAdvancedFrame == _engine.Clock.FrameCount) continue;
            Advance(r);
        }
    }

    private void Advance(Running r)
    {
        r.LastAdvancedFrame = _engine.Clock.FrameCount;
        try
        {
            Run(r);
        }
        catch (Exception e)
        {
            _engine.Lifecycle.Report(r.Owner, $"step {r.Handle.Name}", e);
            Finish(r, stopped: false);
        }
    }

    private void Run(Running r)
    {
        while (!r.Handle.IsDone)
        {
            if (IsWaiting(r.Waiting)) return;
            r.Waiting = null;
            if (r.Stack.Count == 0)
            {
                Finish(r, stopped: false);
                return;
            }
            var top = r.Stack.Peek();
            bool moved = top.MoveNext();
            if (r.Owner.IsDestroyed)
            {
                Finish(r, stopped: true);
                return;
            }
            if (r.Handle.IsDone) return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitInstruction wait:
                    wait.Begin(_engine);
                    wait.WhenDone(_engine.Frames.Wake);
                    r.Waiting = wait;
                    continue;
                case Task task:
                    task.ContinueWith(_ => _engine.Frames.Wake(), TaskScheduler.Default);
                    r.Waiting = task;
                    continue;
                case StepHandle:
                    r.Waiting = top.Current;
                    continue;
                default:
                    // null and anything unknown wait one frame.
                    r.Waiting = NextFrame.Instance;
                    return;
            }
        }
    }

    /// <summary>Real seconds until a running step may go on without outside help; infinity when every step waits on another thread or step.</summary>
    internal double SecondsUntilDue()
    {
        double next = double.PositiveInfinity;
        foreach (var r in _running)
        {
            next = Math.Min(next, r.Waiting switch
            {
                WaitInstruction w => w.SecondsLeft(_engine),
                StepHandle => double.PositiveInfinity,
                Task t => t.IsCompleted ? 0 : double.PositiveInfinity,
                _ => 0,
            });
        }
        return next;
    }

    private bool IsWaiting(object? waiting) => waiting switch
    {
        WaitInstruction w => w.ShouldWait(_engine),
        StepHandle h => !h.IsDone,
        Task t => !t.IsCompleted,
        _ => false,
    };

    private void Finish(Running r, bool stopped)
    {
        r.Handle.IsDone = true;
        r.Handle.WasStopped = stopped;
        _running.Remove(r);
    }

    private sealed class NextFrame : WaitInstruction
    {
        public static readonly NextFrame Instance = new();
        internal override bool ShouldWait(GameEngine engine) => false;
    }
}
