/*
 * Builds each provider's context from a fixed connection string, apart from the server's settings
 * and registrations. The SQLite one omits the prebuilt model, so migrations are compared with the
 * current entity classes.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Zelvora.Server.Data;

/// <summary>Lets the migration tool build each provider's context without starting the server.</summary>
internal sealed class SqliteDesignTimeFactory : IDesignTimeDbContextFactory<SqliteZelvoraDb>
{
    public SqliteZelvoraDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteZelvoraDb>().UseSqlite("Data Source=design.db").Options);
}

internal sealed class PostgresDesignTimeFactory : IDesignTimeDbContextFactory<PostgresZelvoraDb>
{
    /// <summary>
    /// UseNpgsql only stores the string; no connection opens here.
    /// </summary>
    public PostgresZelvoraDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresZelvoraDb>().UseNpgsql("Host=localhost;Database=design").Options);
}
