namespace Zelvora.App.Tests.Accounts;

/// <summary>Points one endpoint of the static configuration elsewhere for a test, and back afterwards.</summary>
internal sealed class RedirectedEndpoint : IDisposable
{
    private readonly Action<string> _set;
    private readonly string _previous;

    public RedirectedEndpoint(Func<string> get, Action<string> set, string address)
    {
        _set = set;
        _previous = get();
        set(address);
    }

    public void Dispose() => _set(_previous);
}
