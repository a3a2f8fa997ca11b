/*
 * Gives a test class its own running server and removes it afterwards. InitializeAsync asks the
 * subclass for options, lets Configure adjust them, then starts the server on a new temp folder
 * and points one HttpClient at it; DisposeAsync stops the server before dropping the database and
 * deleting the folder. A subclass that returns null options leaves the server unset, and Server
 * and Api then skip whichever test reads them.
 */
using Npgsql;

namespace Zelvora.Server.Tests.Fixtures;

/// <summary>A real server on loopback with a database of its own, shared by the tests of one class.</summary>
public abstract class ServerFixture : IAsyncLifetime
{
    /// <summary>Low enough for bulk fixtures; one test class keeps the real setting.</summary>
    public const int FastIterations = 1_000;

    private string _dataFolder = "";
    private EmbeddedServer? _server;
    private HttpClient? _http;

    /// <summary>
    /// Throws a SkipException instead of returning null, so a test needs SkippableFact or
    /// SkippableTheory for this to count as a skip and not a failure.
    /// </summary>
    public EmbeddedServer Server => _server ?? throw new SkipException(SkipReason ?? "The server did not start.");

    public ApiClient Api => new(_http ?? throw new SkipException(SkipReason ?? "The server did not start."));

    public string? SkipReason { get; private set; }

    public abstract string Backend { get; }

    protected virtual int? PasswordIterations => FastIterations;

    public async Task InitializeAsync()
    {
        var options = await CreateOptionsAsync();
        if (options is null)
        {
            return;
        }

        // Set before Configure runs, so an override of Configure has the last word.
        options.PasswordIterations = PasswordIterations;
        Configure(options);
        _dataFolder = Directory.CreateTempSubdirectory("zelvora-server-test-").FullName;
        _server = await EmbeddedServer.StartAsync(_dataFolder, options);
        _http = new HttpClient { BaseAddress = _server.BaseAddress };
    }

    public async Task DisposeAsync()
    {
        _http?.Dispose();
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        await DropAsync();
        // Still empty when CreateOptionsAsync returned null, because the folder is made only after
        // that check.
        if (_dataFolder.Length > 0)
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    protected virtual void Configure(EmbeddedServerOptions options)
    {
    }

    /// <summary>Null when this backend cannot run here; <see cref="SkipReason"/> then says why.</summary>
    protected abstract Task<EmbeddedServerOptions?> CreateOptionsAsync();

    protected virtual Task DropAsync() => Task.CompletedTask;

    protected void Skip(string reason) => SkipReason = reason;
}

public class SqliteServer : ServerFixture
{
    public override string Backend => "SQLite";

    protected override Task<EmbeddedServerOptions?> CreateOptionsAsync() => Task.FromResult<EmbeddedServerOptions?>(new());
}

/// <summary>A fresh database on the PostgreSQL that CI starts (ZELVORA_TEST_POSTGRES), dropped afterwards.</summary>
public class PostgresServer : ServerFixture
{
    private string? _adminConnection;
    private string? _database;

    public override string Backend => "PostgreSQL";

    protected override async Task<EmbeddedServerOptions?> CreateOptionsAsync()
    {
        _adminConnection = Environment.GetEnvironmentVariable("ZELVORA_TEST_POSTGRES");
        if (string.IsNullOrEmpty(_adminConnection))
        {
            if (Environment.GetEnvironmentVariable("CI") == "true")
            {
                throw new InvalidOperationException("ZELVORA_TEST_POSTGRES is not set: CI must run the server tests on PostgreSQL too.");
            }

            Skip("PostgreSQL half skipped: set ZELVORA_TEST_POSTGRES (scripts/start-postgres.sh prints one) to run it.");
            return null;
        }

        // 13 characters of prefix and 32 hex digits make 45, within PostgreSQL's 63-byte limit for
        // names.
        _database = "zelvora_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(_adminConnection))
        {
            await admin.OpenAsync();
            // CREATE DATABASE takes no parameters for the name, so it is written into the
            // statement in quotes.
            await using var create = new NpgsqlCommand($"CREATE DATABASE \"{_database}\"", admin);
            await create.ExecuteNonQueryAsync();
        }

        var connection = new NpgsqlConnectionStringBuilder(_adminConnection) { Database = _database }.ConnectionString;
        return new EmbeddedServerOptions { PostgresConnectionString = connection };
    }

    protected override async Task DropAsync()
    {
        // No name was chosen, so nothing was created.
        if (_database is null)
        {
            return;
        }

        // PostgreSQL refuses to drop a database that is in use. This closes the idle pooled
        // connections of this process, and FORCE ends sessions that remain.
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(_adminConnection);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{_database}\" WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
