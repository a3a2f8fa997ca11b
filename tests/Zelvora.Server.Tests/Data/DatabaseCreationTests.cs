using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Data;

/// <summary>
/// A new SQLite database is made from the model in one step; it must be the database running every migration makes,
/// down to its indexes, keys and migration history, or a later migration would meet a schema it was not written for.
/// </summary>
public sealed class DatabaseCreationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zelvora-db-creation-").FullName;

    [Fact]
    public async Task A_database_made_at_the_first_start_has_the_schema_and_history_the_migrations_give()
    {
        var made = Path.Combine(_folder, "made");
        await using (var server = await EmbeddedServer.StartAsync(made, new EmbeddedServerOptions { PasswordIterations = ServerFixture.FastIterations }))
        {
        }

        var migrated = Path.Combine(_folder, "migrated.db");
        var options = new DbContextOptionsBuilder<SqliteZelvoraDb>().UseSqlite($"Data Source={migrated}").Options;
        await using (var db = new SqliteZelvoraDb(options))
        {
            await db.Database.MigrateAsync();
            Assert.Empty(await db.Database.GetPendingMigrationsAsync());
        }

        var fast = await SchemaAsync(Path.Combine(made, "zelvora.db"));
        // Made in one step: migrating would have left its lock table behind.
        Assert.False(await HasTableAsync(Path.Combine(made, "zelvora.db"), "__EFMigrationsLock"));
        Assert.True(await HasTableAsync(migrated, "__EFMigrationsLock"));
        var slow = await SchemaAsync(migrated);
        Assert.True(slow.SequenceEqual(fast), "made, not migrated:\n" + string.Join("\n", fast.Except(slow)) + "\nmigrated, not made:\n" + string.Join("\n", slow.Except(fast)));
        Assert.Contains(fast, line => line.StartsWith("history ", StringComparison.Ordinal));
        Assert.Contains(fast, line => line.StartsWith("index ", StringComparison.Ordinal));
        Assert.Contains(fast, line => line.StartsWith("key ", StringComparison.Ordinal));
    }

    // Every table's columns, indexes and foreign keys, and the migrations recorded, one line each, in a stable order.
    // Column order is left out, since a column a migration added comes last while the model puts it in its place; so
    // are defaults, since a migration adding a required column gives it one for the rows already there, which the
    // model has no need of (every insert names every column).
    private static async Task<List<string>> SchemaAsync(string file)
    {
        var lines = new List<string>();
        await using var sqlite = new SqliteConnection($"Data Source={file};Mode=ReadOnly");
        await sqlite.OpenAsync();
        // Migrating takes a lock through a table of its own; it holds nothing of the schema.
        var tables = await ColumnAsync(sqlite, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' AND name <> '__EFMigrationsLock'");
        foreach (var table in tables)
        {
            lines.AddRange(await RowsAsync(sqlite, $"SELECT '{table}', name, type, \"notnull\", pk FROM pragma_table_info('{table}')", "column"));
            foreach (var index in await ColumnAsync(sqlite, $"SELECT name FROM pragma_index_list('{table}')"))
            {
                var columns = string.Join(",", await ColumnAsync(sqlite, $"SELECT name FROM pragma_index_info('{index}') ORDER BY seqno"));
                lines.AddRange(await RowsAsync(sqlite, $"SELECT '{table}', name, \"unique\", origin, partial, '{columns}' FROM pragma_index_list('{table}') WHERE name = '{index}'", "index"));
            }
            lines.AddRange(await RowsAsync(sqlite, $"SELECT '{table}', \"table\", \"from\", \"to\", on_update, on_delete FROM pragma_foreign_key_list('{table}')", "key"));
        }
        lines.AddRange(await RowsAsync(sqlite, "SELECT MigrationId FROM \"__EFMigrationsHistory\"", "history"));
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    private static async Task<bool> HasTableAsync(string file, string table)
    {
        await using var sqlite = new SqliteConnection($"Data Source={file};Mode=ReadOnly");
        await sqlite.OpenAsync();
        return (await ColumnAsync(sqlite, $"SELECT name FROM sqlite_master WHERE type = 'table' AND name = '{table}'")).Count == 1;
    }

    private static async Task<List<string>> ColumnAsync(SqliteConnection sqlite, string sql) =>
        (await RowsAsync(sqlite, sql, "")).Select(l => l.Trim()).ToList();

    private static async Task<List<string>> RowsAsync(SqliteConnection sqlite, string sql, string kind)
    {
        var rows = new List<string>();
        await using var command = new SqliteCommand(sql, sqlite);
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            var values = Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture));
            rows.Add($"{kind} {string.Join(" | ", values)}");
        }

        return rows;
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
