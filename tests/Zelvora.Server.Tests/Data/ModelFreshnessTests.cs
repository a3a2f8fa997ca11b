using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Metadata;
using Zelvora.Server.Data;

namespace Zelvora.Server.Tests.Data;

/// <summary>A change to the entities must come with new migrations for both databases and a rebuilt SQLite model.</summary>
public sealed class ModelFreshnessTests
{
    public static TheoryData<string> Providers => new() { "Sqlite", "Postgres" };

    [Theory]
    [MemberData(nameof(Providers))]
    public void Each_providers_migrations_match_the_entities(string provider)
    {
        using ZelvoraDb db = provider == "Sqlite"
            ? new SqliteDesignTimeFactory().CreateDbContext([])
            : new PostgresDesignTimeFactory().CreateDbContext([]);

        Assert.False(db.Database.HasPendingModelChanges(), $"The {provider} migrations lag behind the entities: add a migration.");
    }

    [Fact]
    public void The_prebuilt_sqlite_model_matches_the_entities()
    {
        using var db = new SqliteDesignTimeFactory().CreateDbContext([]);
        // The context itself runs on the prebuilt model; the design-time one is built from the entity configuration.
        IModel built = db.GetService<IDesignTimeModel>().Model;
        IModel compiled = Zelvora.Server.Data.CompiledModels.Sqlite.SqliteZelvoraDbModel.Instance;

        Assert.Equal(Describe(built), Describe(compiled));
    }

    private static List<string> Describe(IModel model) =>
        model.GetEntityTypes()
            .SelectMany(e => e.GetProperties().Select(p =>
                $"{e.GetTableName()}.{p.GetColumnName()} {p.ClrType.Name} max={p.GetMaxLength()} null={p.IsNullable}")
                .Concat(e.GetIndexes().Select(i => $"{e.GetTableName()} index({string.Join(",", i.Properties.Select(p => p.Name))}) unique={i.IsUnique}")))
            .Order(StringComparer.Ordinal)
            .ToList();
}
