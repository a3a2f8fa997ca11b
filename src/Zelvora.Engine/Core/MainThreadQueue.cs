using System.Collections.Concurrent;

namespace Zelvora.Engine.Core;

/// <summary>Work finished on other threads, run on the main thread at the next frame. Safe to post from any thread.</summary>
public sealed class MainThreadQueue
{
    private readonly record struct Item(string Name, Action Action, Behaviour? Owner);

    private readonly ConcurrentQueue<Item> _queue = new();
    private readonly GameEngine _engine;

    internal MainThreadQueue(GameEngine engine) => _engine = engine;

    public void Post(Action action, string? name = null)
    {
        _queue.Enqueue(new Item(name ?? action.Method.Name, action, null));
        _engine.Frames.Wake();
    }

    /// <summary>Posts work on behalf of <paramref name="owner"/>: dropped if the owner is destroyed before it runs, logged with its name if it fails.</summary>
    public void Post(Behaviour owner, Action action, string? name = null)
    {
        _queue.Enqueue(new Item(name ?? action.Method.Name, action, owner));
        _engine.Frames.Wake();
    }

    public bool IsEmpty => _queue.IsEmpty;

    internal void Drain()
    {
        // Only what was queued before this frame's drain began, so a callback that posts again cannot starve the frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            if (item.Owner is { IsDestroyed: true }) continue;
            if (item.Owner != null)
            {
                _engine.Lifecycle.Guard(item.Owner, item.Name, item.Action);
                continue;
            }
            try
            {
                item.Action();
            }
            catch (Exception e)
            {
                _engine.Fail($"main-thread callback {item.Name} failed", e);
            }
        }
    }
}
