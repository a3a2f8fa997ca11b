using Zelvora.Server.Data;

namespace Zelvora.Server.Catalogue;

/// <summary>
/// Holds the current <see cref="CatalogueSnapshot"/>. The catalogue is public and changes only when the seed or a
/// migration writes it, yet it was read from the database on every request; now it is read once, on first use, and
/// again after <see cref="Invalidate"/>. Writes through this server's own contexts invalidate it
/// (<see cref="CatalogueChanges"/>); a writer outside this process is seen after a restart.
/// </summary>
internal sealed class CatalogueCache(IServiceScopeFactory scopes)
{
    private readonly Lock _gate = new();
    private Task<CatalogueSnapshot>? _current;

    public ValueTask<CatalogueSnapshot> CurrentAsync()
    {
        var current = Volatile.Read(ref _current);
        return current is { IsCompletedSuccessfully: true } ? new(current.Result) : new(LoadOrJoinAsync());
    }

    /// <summary>Call after a change to the catalogue is committed; a load already running is not kept.</summary>
    public void Invalidate()
    {
        lock (_gate)
        {
            _current = null;
        }
    }

    private async Task<CatalogueSnapshot> LoadOrJoinAsync()
    {
        Task<CatalogueSnapshot> load;
        lock (_gate)
        {
            if (_current is null || _current.IsFaulted || _current.IsCanceled)
            {
                // Shared by every waiting request, so no single request's cancellation may end it.
                _current = Task.Run(LoadAsync);
            }

            load = _current;
        }

        return await load;
    }

    private async Task<CatalogueSnapshot> LoadAsync()
    {
        await using var scope = scopes.CreateAsyncScope();
        return await CatalogueSnapshot.LoadAsync(scope.ServiceProvider.GetRequiredService<ZelvoraDb>(), CancellationToken.None);
    }
}
