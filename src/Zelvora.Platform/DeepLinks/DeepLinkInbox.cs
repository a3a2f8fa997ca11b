using Zelvora.Engine.Core;
using Zelvora.Platform.Crash;

namespace Zelvora.Platform.DeepLinks;

/// <summary>
/// The desktop's links: the command line's, and those a second launch sends over the single-instance socket. Any
/// thread may <see cref="Deliver"/>; listeners hear each link once, on the main thread.
/// </summary>
public sealed class DeepLinkInbox(MainThreadQueue mainThread) : IDeepLinks
{
    private readonly Queue<string> _waiting = new();
    private EventHandler<string>? _received;

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public event EventHandler<string>? LinkReceived
    {
        add
        {
            _received += value;
            mainThread.Post(Flush, nameof(DeepLinkInbox));
        }
        remove => _received -= value;
    }

    public void Deliver(string link) => mainThread.Post(() =>
    {
        _waiting.Enqueue(link);
        Flush();
    }, nameof(DeepLinkInbox));

    private void Flush()
    {
        while (_received != null && _waiting.Count > 0) _received(this, _waiting.Dequeue());
    }
}
