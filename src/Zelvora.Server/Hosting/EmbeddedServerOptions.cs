namespace Zelvora.Server;

public sealed class EmbeddedServerOptions
{
    /// <summary>Use PostgreSQL with this Npgsql connection string instead of SQLite in the data folder.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Where reset mails are written as .eml files; default "outbox" in the data folder.</summary>
    public string? OutboxFolder { get; set; }

    /// <summary>The app version the configuration endpoint reports; default "2.9".</summary>
    public string? AppVersion { get; set; }

    /// <summary>PBKDF2 iterations for new password hashes; default 600,000. Tests may lower it for bulk fixtures.</summary>
    public int? PasswordIterations { get; set; }

    /// <summary>The least severe log level written to the console; default warnings.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>A logger beside the console, at <see cref="MinimumLogLevel"/> (a test reads what the server logs through it).</summary>
    public ILoggerProvider? ExtraLogger { get; set; }

    /// <summary>The loopback port to listen on; 0 (the default) takes a free one. A restarted server keeps its address this way.</summary>
    public int Port { get; set; }

    /// <summary>The clock the server reads; the system's unless set. A test that waits out a lock moves time on by hand with it, so a loaded machine cannot stretch the wait.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>Any other setting by its configuration key (for example "Accounts:MaxFailuresPerAccount").</summary>
    public IDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>();
}
