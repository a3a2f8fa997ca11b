namespace Zelvora.Platform.Net;

/// <summary>
/// A request in flight. <see cref="IsDone"/> and <see cref="Reply"/> change only on the main thread, at the frame after
/// the reply arrived, so steps read them without locks.
/// </summary>
public sealed class HttpExchange
{
    private readonly CancellationTokenSource _cancel = new();

    internal HttpExchange(HttpCall call) => Call = call;

    public HttpCall Call { get; }
    public bool IsDone { get; private set; }
    public HttpReply Reply { get; private set; } = HttpReply.Cancelled;

    internal CancellationToken Token => _cancel.Token;

    /// <summary>Gives up on the request; the exchange completes at once with an empty reply.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        _cancel.Cancel();
        Complete(HttpReply.Cancelled);
    }

    internal void Complete(HttpReply reply)
    {
        if (IsDone) return;
        Reply = reply;
        IsDone = true;
    }
}
