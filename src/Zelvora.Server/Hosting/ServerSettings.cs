namespace Zelvora.Server.Hosting;

/// <summary>The server's own settings, read from the configuration root (appsettings, environment, or the embedded call).</summary>
public sealed class ServerSettings
{
    /// <summary>Where the SQLite file, stored CV documents and the mail outbox live.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>The address users reach this server at, used in links (video CV pages, reset mails, logos). Empty: the server's own bound address.</summary>
    public string PublicBaseUrl { get; set; } = "";

    public DatabaseSettings Database { get; set; } = new();
    public AccountSettings Accounts { get; set; } = new();
    public MailSettings Mail { get; set; } = new();
    public AppSettings App { get; set; } = new();
    public LimitSettings Limits { get; set; } = new();
    public PartnerSettings Partner { get; set; } = new();
    public CrashSettings Crash { get; set; } = new();
    public PushSettings Push { get; set; } = new();
    public ShortLinkSettings ShortLinks { get; set; } = new();
}

public sealed class CrashSettings
{
    /// <summary>The key the crash intake accepts; empty accepts any (the key names a project, it guards nothing).</summary>
    public string PublicKey { get; set; } = "";
}

public sealed class PushSettings
{
    /// <summary>How long a registration token lasts before the channel hands the app a new one.</summary>
    public double TokenLifetimeHours { get; set; } = 24 * 30;

    /// <summary>How often an open channel looks for messages another server instance or the command line queued.</summary>
    public double PollSeconds { get; set; } = 2;

    /// <summary>New installations one client address may create within <see cref="InstallationWindowMinutes"/>.</summary>
    public int MaxInstallationsPerClient { get; set; } = 20;
    public int InstallationWindowMinutes { get; set; } = 60;
}

public sealed class DatabaseSettings
{
    /// <summary>"Sqlite" (default) or "Postgres".</summary>
    public string Provider { get; set; } = "Sqlite";

    /// <summary>The Npgsql connection string when the provider is PostgreSQL.</summary>
    public string PostgresConnectionString { get; set; } = "";

    /// <summary>Overrides the SQLite file; empty means "zelvora.db" in the data folder.</summary>
    public string SqliteFile { get; set; } = "";
}

public sealed class AccountSettings
{
    public int PasswordIterations { get; set; } = 600_000;
    public int TokenLifetimeDays { get; set; } = 180;
    public int ResetLinkMinutes { get; set; } = 60;
    public int MaxFailuresPerAccount { get; set; } = 5;
    public int MaxFailuresPerClient { get; set; } = 50;
    public int ThrottleWindowMinutes { get; set; } = 15;

    /// <summary>The first lock of an account from one address; every further lock lasts twice the one before.</summary>
    public int FirstLockSeconds { get; set; } = 60;
    public int MaxLockMinutes { get; set; } = 24 * 60;
    public int MaxSignUpsPerClient { get; set; } = 10;
    public int SignUpWindowMinutes { get; set; } = 60;

    /// <summary>Threads that hash passwords, apart from the ones serving requests; 0 means a quarter of the cores.</summary>
    public int HashingThreads { get; set; }

    /// <summary>Hashes waiting for a thread; past this a sign-in or sign-up is told the server is busy.</summary>
    public int HashingQueueLength { get; set; } = 64;
}

public sealed class MailSettings
{
    /// <summary>SMTP host; empty means mails are written as .eml files to the outbox folder.</summary>
    public string SmtpHost { get; set; } = "";
    public int SmtpPort { get; set; } = 587;
    public bool SmtpSsl { get; set; } = true;
    public string SmtpUser { get; set; } = "";
    public string SmtpPassword { get; set; } = "";
    public string From { get; set; } = "Zelvora <no-reply@zelvora.local>";

    /// <summary>Empty means "outbox" in the data folder.</summary>
    public string OutboxFolder { get; set; } = "";
}

public sealed class AppSettings
{
    /// <summary>The current version of the app, reported to <c>device_type</c> "4".</summary>
    public string Version { get; set; } = "2.9";
    public string VersionMessage { get; set; } = "A new version of Zelvora is available. Please update to continue.";
}

public sealed class LimitSettings
{
    public int MaxJsonBodyBytes { get; set; } = 64 * 1024;
    public int MaxFormBodyBytes { get; set; } = 12 * 1024 * 1024;
    public int MaxResumeBytes { get; set; } = Zelvora.Contracts.CareerFormFields.MaxResumeBytes;
}

public sealed class PartnerSettings
{
    /// <summary>New partner installations one client address may register within <see cref="GuestWindowMinutes"/>.</summary>
    public int MaxGuestsPerClient { get; set; } = 20;
    public int GuestWindowMinutes { get; set; } = 60;
}
