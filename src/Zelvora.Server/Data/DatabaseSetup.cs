using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Microsoft.EntityFrameworkCore.Storage;
using Zelvora.Server.Data.Seed;

namespace Zelvora.Server.Data;

internal static class DatabaseSetup
{
    /// <summary>Creates or migrates the database and adds the seed data before the server serves requests.</summary>
    public static async Task InitialiseAsync(IServiceProvider services, CancellationToken ct)
    {
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
        if (db.Database.IsSqlite())
        {
            // WAL lets readers go on while one request writes; it is a property of the file, so set it once here.
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", ct);
        }

        if (db.Database.IsSqlite() && !await db.GetService<IRelationalDatabaseCreator>().HasTablesAsync(ct))
        {
            await CreateFromModelAsync(db, ct);
        }
        // Migrating compares the whole model with the last migration even when nothing is pending; asking first is cheap.
        else if ((await db.Database.GetPendingMigrationsAsync(ct)).Any())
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

    /// <summary>
    /// Makes a new database in one step from the model, with every migration recorded as applied, as running them all
    /// would leave it: the desktop app's first start is spared running eight migrations, and later ones apply as usual.
    /// One transaction, so a start cut short leaves an empty database rather than tables no migration knows about.
    /// </summary>
    private static async Task CreateFromModelAsync(ZelvoraDb db, CancellationToken ct)
    {
        var history = db.GetService<IHistoryRepository>();
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        await db.GetService<IRelationalDatabaseCreator>().CreateTablesAsync(ct);
        await db.Database.ExecuteSqlRawAsync(history.GetCreateIfNotExistsScript(), ct);
        foreach (var id in db.Database.GetMigrations())
        {
            await db.Database.ExecuteSqlRawAsync(history.GetInsertScript(new HistoryRow(id, ProductInfo.GetVersion())), ct);
        }

        await transaction.CommitAsync(ct);
    }
}
