using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data.Seed;

namespace Zelvora.Server.Data;

internal static class DatabaseSetup
{
    /// <summary>Applies the provider's migrations and the seed data before the server takes requests.</summary>
    public static async Task InitialiseAsync(IServiceProvider services, CancellationToken ct)
    {
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
        if (db.Database.IsSqlite())
        {
            // WAL lets readers go on while one request writes; it is a property of the file, so set it once here.
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", ct);
        }

        // Migrating compares the whole model with the last migration even when nothing is pending; asking first is cheap.
        if ((await db.Database.GetPendingMigrationsAsync(ct)).Any())
        {
            await db.Database.MigrateAsync(ct);
        }

        try
        {
            await CatalogueSeeder.SeedAsync(db, ct);
        }
        catch (DbUpdateException) when (!db.Database.IsSqlite())
        {
            // Another instance seeded the same rows at the same moment; what it wrote is the same catalogue.
        }
    }
}
