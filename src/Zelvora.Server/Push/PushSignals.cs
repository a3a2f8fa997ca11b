using System.Collections.Concurrent;

namespace Zelvora.Server.Push;

/// <summary>Wakes this instance's open channels when a message for them is queued here; others find it by polling.</summary>
internal sealed class PushSignals
{
    private readonly ConcurrentDictionary<int, SemaphoreSlim> _open = new();

    public SemaphoreSlim Open(int installation) => _open.GetOrAdd(installation, _ => new SemaphoreSlim(0));

    public void Close(int installation) => _open.TryRemove(installation, out _);

    public void Poke(IEnumerable<int> installations)
    {
        foreach (var id in installations)
        {
            if (_open.TryGetValue(id, out var signal) && signal.CurrentCount == 0) signal.Release();
        }
    }
}
