namespace Zelvora.Server.Storage;

/// <summary>Serialises commits to one object name; striped so that the set of locks stays fixed however many names exist.</summary>
internal sealed class NameLocks
{
    private readonly SemaphoreSlim[] _stripes = Enumerable.Range(0, 64).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    public async Task<IDisposable> LockAsync(string bucket, string name, CancellationToken ct)
    {
        var stripe = _stripes[(uint)HashCode.Combine(bucket, name) % (uint)_stripes.Length];
        await stripe.WaitAsync(ct);
        return new Release(stripe);
    }

    private sealed class Release(SemaphoreSlim stripe) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) stripe.Release();
        }
    }
}
