/*
 * Gives access to the tables through one abstract context, which request handlers such as those in
 * DevicesApi and FeedbackApi take without knowing the provider. The model comes from
 * ZelvoraModel.Configure, and the two sealed subclasses add nothing but their own options type. A
 * context tracks the entities it loads and is not thread-safe, so parallel requests need separate
 * instances.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Data;

/// <summary>
/// The server's database. Each provider has its own subclass so that each keeps its own migrations;
/// the model itself is shared.
/// </summary>
public abstract class ZelvoraDb(DbContextOptions options) : DbContext(options)
{
    public DbSet<User> Users => Set<User>();
    public DbSet<Session> Sessions => Set<Session>();
    public DbSet<PasswordResetToken> PasswordResetTokens => Set<PasswordResetToken>();
    public DbSet<SocialIdentity> SocialIdentities => Set<SocialIdentity>();
    public DbSet<UsedSignInNonce> UsedSignInNonces => Set<UsedSignInNonce>();
    public DbSet<LoginThrottle> LoginThrottles => Set<LoginThrottle>();
    public DbSet<CvProfile> CvProfiles => Set<CvProfile>();
    public DbSet<Category> Categories => Set<Category>();
    public DbSet<Interview> Interviews => Set<Interview>();
    public DbSet<Question> Questions => Set<Question>();
    public DbSet<Recording> Recordings => Set<Recording>();
    public DbSet<Company> Companies => Set<Company>();
    public DbSet<Job> Jobs => Set<Job>();
    public DbSet<JobApplication> JobApplications => Set<JobApplication>();
    public DbSet<FeedbackEntry> Feedback => Set<FeedbackEntry>();
    public DbSet<DeviceInstallation> DeviceInstallations => Set<DeviceInstallation>();
    public DbSet<OperatorToken> OperatorTokens => Set<OperatorToken>();
    public DbSet<PushInstallation> PushInstallations => Set<PushInstallation>();
    public DbSet<PushMessage> PushMessages => Set<PushMessage>();
    public DbSet<CrashReport> CrashReports => Set<CrashReport>();
    public DbSet<HostedVideo> HostedVideos => Set<HostedVideo>();
    public DbSet<TusUpload> TusUploads => Set<TusUpload>();
    public DbSet<Guest> Guests => Set<Guest>();
    public DbSet<GuestRecording> GuestRecordings => Set<GuestRecording>();
    public DbSet<StorageUsage> StorageUsages => Set<StorageUsage>();
    public DbSet<ShortLink> ShortLinks => Set<ShortLink>();

    /// <summary>
    /// EF Core runs this when it first needs the model of a context type and then caches the
    /// result, so nothing that varies by request may influence it.
    /// </summary>
    protected override void OnModelCreating(ModelBuilder modelBuilder) => ZelvoraModel.Configure(modelBuilder);
}

/// <summary>
/// The options are typed by subclass so that both contexts can be registered side by side, each
/// with its own provider settings.
/// </summary>
public sealed class SqliteZelvoraDb(DbContextOptions<SqliteZelvoraDb> options) : ZelvoraDb(options);

public sealed class PostgresZelvoraDb(DbContextOptions<PostgresZelvoraDb> options) : ZelvoraDb(options);
