using System.Runtime.CompilerServices;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Catalogue;

/// <summary>
/// Drops the catalogue snapshot once a save that wrote categories, interviews or questions has committed. Dropping
/// it before the commit would let a request reload the old rows in between and keep them.
/// </summary>
internal sealed class CatalogueChanges(CatalogueCache cache) : SaveChangesInterceptor
{
    private readonly ConditionalWeakTable<DbContext, object> _touching = [];

    public override InterceptionResult<int> SavingChanges(DbContextEventData eventData, InterceptionResult<int> result)
    {
        Note(eventData.Context);
        return result;
    }

    public override ValueTask<InterceptionResult<int>> SavingChangesAsync(
        DbContextEventData eventData, InterceptionResult<int> result, CancellationToken cancellationToken = default)
    {
        Note(eventData.Context);
        return ValueTask.FromResult(result);
    }

    public override int SavedChanges(SaveChangesCompletedEventData eventData, int result)
    {
        Settle(eventData.Context);
        return result;
    }

    public override ValueTask<int> SavedChangesAsync(SaveChangesCompletedEventData eventData, int result, CancellationToken cancellationToken = default)
    {
        Settle(eventData.Context);
        return ValueTask.FromResult(result);
    }

    // Pooled contexts live on: a note left by a failed save must not carry over to the context's next use.
    public override void SaveChangesFailed(DbContextErrorEventData eventData) => Settle(eventData.Context);

    public override Task SaveChangesFailedAsync(DbContextErrorEventData eventData, CancellationToken cancellationToken = default)
    {
        Settle(eventData.Context);
        return Task.CompletedTask;
    }

    private void Note(DbContext? context)
    {
        if (context is not null && context.ChangeTracker.Entries().Any(e =>
                e.State is EntityState.Added or EntityState.Modified or EntityState.Deleted
                && e.Entity is Category or Interview or Question))
        {
            _touching.AddOrUpdate(context, this);
        }
    }

    private void Settle(DbContext? context)
    {
        if (context is not null && _touching.Remove(context))
        {
            cache.Invalidate();
        }
    }
}
