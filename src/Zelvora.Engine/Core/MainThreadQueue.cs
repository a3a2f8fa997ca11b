using System.Collections.Concurrent;

namespace Zelvora.Engine.Core;

/// <summary>Work finished on other threads, run on the main thread at the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(string Name, Action Action)> _queue = new();
    private readonly GameEngine _engine;

    internal MainThreadQueue(GameEngine engine) => _engine = engine;

    public void Post(Action action, string? name = null) => _queue.Enqueue((name ?? action.Method.Name, action));

    public bool IsEmpty => _queue.IsEmpty;

    internal void Drain()
    {
        // Only what was queued before this frame's drain began, so a callback that posts again cannot starve the frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Action();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"main-thread callback {item.Name} failed: {e}");
                _engine.ReportException?.Invoke(e);
            }
        }
    }
}
