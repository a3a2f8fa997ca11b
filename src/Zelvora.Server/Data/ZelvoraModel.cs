/*
 * Sets column lengths, keys, indexes and foreign keys for the entities of ZelvoraDb, in one place
 * for SQLite and PostgreSQL. ZelvoraDb.OnModelCreating calls Configure, which handles accounts,
 * interviews and jobs itself and then calls ConfigureServices and ConfigureGuests for the rest.
 * Relations are declared without navigation properties, so related rows are reached by id.
 * PostgreSQL enforces the lengths while SQLite ignores them, which is why handlers such as those
 * in DevicesApi and FeedbackApi check the same FieldLimits before saving. A change here can alter
 * the schema and then needs a migration for each provider.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Data;

internal static class ZelvoraModel
{
    public static void Configure(ModelBuilder model)
    {
        model.Entity<User>(user =>
        {
            user.Property(u => u.Email).HasMaxLength(FieldLimits.Email);
            user.Property(u => u.NormalizedEmail).HasMaxLength(FieldLimits.Email);
            // Uniqueness rests on the normalized form, so two spellings that normalize to the same
            // text cannot become two accounts; Email itself has no such rule.
            user.HasIndex(u => u.NormalizedEmail).IsUnique();
            user.Property(u => u.Name).HasMaxLength(FieldLimits.Name);
            user.Property(u => u.PasswordHash).HasMaxLength(FieldLimits.ShortText);
        });

        model.Entity<Session>(session =>
        {
            session.Property(s => s.TokenHash).HasMaxLength(FieldLimits.TokenHash);
            // Serves the lookup of a session by its token's hash, and makes a second row with the
            // same hash fail on save.
            session.HasIndex(s => s.TokenHash).IsUnique();
            session.HasIndex(s => s.UserId);
            // Deleting a user deletes the sessions with it; the other cascades on User below work
            // the same way.
            session.HasOne<User>().WithMany().HasForeignKey(s => s.UserId).OnDelete(DeleteBehavior.Cascade);
        });

        model.Entity<SocialIdentity>(identity =>
        {
            identity.Property(i => i.Provider).HasMaxLength(16);
            identity.Property(i => i.Subject).HasMaxLength(FieldLimits.ShortText);
            // The pair is unique, not the subject alone: the same subject may occur under two
            // providers. The index on UserId is not unique, so one user can hold several
            // identities.
            identity.HasIndex(i => new { i.Provider, i.Subject }).IsUnique();
            identity.HasIndex(i => i.UserId);
            identity.HasOne<User>().WithMany().HasForeignKey(i => i.UserId).OnDelete(DeleteBehavior.Cascade);
        });

        model.Entity<UsedSignInNonce>(nonce =>
        {
            nonce.Property(n => n.NonceHash).HasMaxLength(FieldLimits.TokenHash);
            // Of two parallel inserts of the same hash only one can succeed, which a check before
            // the insert could not guarantee.
            nonce.HasIndex(n => n.NonceHash).IsUnique();
            // Lets rows be found by expiry time without scanning the table.
            nonce.HasIndex(n => n.ExpiresAtMs);
        });

        model.Entity<PasswordResetToken>(reset =>
        {
            reset.Property(r => r.TokenHash).HasMaxLength(FieldLimits.TokenHash);
            reset.HasIndex(r => r.TokenHash).IsUnique();
            reset.HasIndex(r => r.UserId);
            reset.HasOne<User>().WithMany().HasForeignKey(r => r.UserId).OnDelete(DeleteBehavior.Cascade);
        });

        model.Entity<LoginThrottle>(throttle =>
        {
            // EF Core's convention looks for Id or LoginThrottleId as the key, so a key named Key
            // has to be declared.
            throttle.HasKey(t => t.Key);
            throttle.Property(t => t.Key).HasMaxLength(FieldLimits.ThrottleKey);
            throttle.Property(t => t.Account).HasMaxLength(FieldLimits.Email);
            // Not unique, so several throttle keys can share one account and be found together
            // through it.
            throttle.HasIndex(t => t.Account);
        });

        model.Entity<CvProfile>(profile =>
        {
            // Limits a user to one profile, although the relation itself is declared as
            // one-to-many.
            profile.HasIndex(p => p.UserId).IsUnique();
            profile.HasOne<User>().WithMany().HasForeignKey(p => p.UserId).OnDelete(DeleteBehavior.Cascade);
            profile.Property(p => p.Slug).HasMaxLength(FieldLimits.Slug);
            profile.HasIndex(p => p.Slug).IsUnique();
            profile.Property(p => p.ExperienceDesc).HasMaxLength(FieldLimits.LongText);
            // Sets one limit for a whole list of string properties. Property<string> throws while
            // the model is built if a listed property has another type, so only strings belong in
            // the list.
            foreach (var name in ShortProfileTexts)
            {
                profile.Property<string>(name).HasMaxLength(FieldLimits.ShortText);
            }
        });

        model.Entity<Category>(category =>
        {
            // Without this, EF Core would treat an integer key as generated and replace an unset
            // id; here the caller's number is stored as it is, such as the 12 that the seed
            // interviews refer to.
            category.Property(c => c.Id).ValueGeneratedNever();
            category.Property(c => c.Name).HasMaxLength(FieldLimits.Name);
        });

        model.Entity<Interview>(interview =>
        {
            interview.Property(i => i.Id).ValueGeneratedNever();
            interview.Property(i => i.Name).HasMaxLength(FieldLimits.ShortText);
            interview.Property(i => i.EnableRecording).HasMaxLength(1);
            // Serves a search by category, alone or together with the owner, but not by owner
            // alone, because CategoryId comes first.
            interview.HasIndex(i => new { i.CategoryId, i.OwnerUserId });
            // No delete behaviour is named, so EF Core's convention decides: cascade if the
            // foreign key is required, otherwise setting it to null on tracked rows.
            interview.HasOne<Category>().WithMany().HasForeignKey(i => i.CategoryId);
        });

        model.Entity<Question>(question =>
        {
            question.Property(q => q.Id).ValueGeneratedNever();
            question.Property(q => q.Text).HasMaxLength(FieldLimits.LongText);
            // Lets the questions of one interview be read in Position order from the index. It is
            // not unique, so the database accepts two questions at the same position.
            question.HasIndex(q => new { q.InterviewId, q.Position });
            question.HasOne<Interview>().WithMany().HasForeignKey(q => q.InterviewId).OnDelete(DeleteBehavior.Cascade);
        });

        model.Entity<Recording>(recording =>
        {
            recording.Property(r => r.ObjectName).HasMaxLength(FieldLimits.ObjectName);
            // Names are chosen by the app; two users may store the same one, so a name identifies a row only with its owner.
            recording.HasIndex(r => new { r.UserId, r.ObjectName }).IsUnique();
            recording.HasOne<User>().WithMany().HasForeignKey(r => r.UserId).OnDelete(DeleteBehavior.Cascade);
        });

        model.Entity<Company>(company =>
        {
            company.Property(c => c.Id).ValueGeneratedNever();
            company.Property(c => c.Name).HasMaxLength(FieldLimits.Name);
            company.Property(c => c.Colour).HasMaxLength(7);
        });

        model.Entity<Job>(job =>
        {
            job.Property(j => j.Id).ValueGeneratedNever();
            job.Property(j => j.Title).HasMaxLength(FieldLimits.ShortText);
            job.Property(j => j.City).HasMaxLength(FieldLimits.Name);
            job.Property(j => j.Description).HasMaxLength(FieldLimits.LongText);
            job.Property(j => j.Skills).HasMaxLength(FieldLimits.ShortText);
            job.HasOne<Company>().WithMany().HasForeignKey(j => j.CompanyId);
        });

        model.Entity<JobApplication>(application =>
        {
            // Allows one application per user and job: a second row for user 5 and job 3 fails,
            // while user 5 may still apply for job 4. As UserId comes first, the index also serves
            // listing one user's applications.
            application.HasIndex(a => new { a.UserId, a.JobId }).IsUnique();
            application.Property(a => a.CvVideoObject).HasMaxLength(FieldLimits.ShortText);
            application.HasOne<User>().WithMany().HasForeignKey(a => a.UserId).OnDelete(DeleteBehavior.Cascade);
            application.HasOne<Job>().WithMany().HasForeignKey(a => a.JobId);
        });

        model.Entity<FeedbackEntry>(feedback =>
        {
            feedback.Property(f => f.Name).HasMaxLength(FieldLimits.Name);
            feedback.Property(f => f.Email).HasMaxLength(FieldLimits.Email);
            feedback.Property(f => f.Comments).HasMaxLength(FieldLimits.LongText);
            feedback.HasOne<User>().WithMany().HasForeignKey(f => f.UserId).OnDelete(DeleteBehavior.Cascade);
        });

        model.Entity<DeviceInstallation>(device =>
        {
            device.Property(d => d.DeviceToken).HasMaxLength(FieldLimits.DeviceToken);
            // DevicesApi relies on this index: when two requests insert the same token, one save
            // fails and is tried again over the other's row.
            device.HasIndex(d => d.DeviceToken).IsUnique();
            device.HasIndex(d => d.UserId);
            device.Property(d => d.DeviceType).HasMaxLength(FieldLimits.Name);
            device.Property(d => d.AppVersion).HasMaxLength(FieldLimits.Name);
            device.Property(d => d.InstallationId).HasMaxLength(FieldLimits.ShortText);
            device.Property(d => d.Timezone).HasMaxLength(FieldLimits.Name);
            device.HasOne<User>().WithMany().HasForeignKey(d => d.UserId).OnDelete(DeleteBehavior.Cascade);
        });

        // The order of these two calls does not matter, since neither configures an entity that
        // the other refers to.
        ConfigureServices(model);
        ConfigureGuests(model);
    }

    private static void ConfigureGuests(ModelBuilder model)
    {
        model.Entity<Guest>(guest =>
        {
            guest.Property(g => g.TokenHash).HasMaxLength(FieldLimits.TokenHash);
            guest.HasIndex(g => g.TokenHash).IsUnique();
            guest.Property(g => g.IssuedTo).HasMaxLength(FieldLimits.Name);
            // Fits a search for one IssuedTo value over a span of creation times, as equality on
            // the first column narrows the range on the second.
            guest.HasIndex(g => new { g.IssuedTo, g.CreatedAtMs });
        });

        model.Entity<GuestRecording>(recording =>
        {
            recording.Property(r => r.ObjectName).HasMaxLength(FieldLimits.ObjectName);
            // Unique across all guests, unlike Recording, where a name has to be unique only
            // within one user.
            recording.HasIndex(r => r.ObjectName).IsUnique();
            recording.HasIndex(r => r.GuestId);
            recording.HasOne<Guest>().WithMany().HasForeignKey(r => r.GuestId).OnDelete(DeleteBehavior.Cascade);
        });

        // No foreign key: guest owners are negative ids of another table.
        model.Entity<StorageUsage>(usage =>
        {
            // One row per owner. Users and guests share this key without clashing because of the
            // sign: owner 7 and owner -7 are two rows.
            usage.HasKey(u => u.OwnerId);
            usage.Property(u => u.OwnerId).ValueGeneratedNever();
        });
    }

    private static void ConfigureServices(ModelBuilder model)
    {
        model.Entity<OperatorToken>(token =>
        {
            token.Property(t => t.Scope).HasMaxLength(16);
            token.Property(t => t.Name).HasMaxLength(FieldLimits.Name);
            token.Property(t => t.TokenHash).HasMaxLength(FieldLimits.TokenHash);
            token.HasIndex(t => t.TokenHash).IsUnique();
        });

        model.Entity<ShortLink>(link =>
        {
            link.Property(l => l.Code).HasMaxLength(FieldLimits.ShortLinkCode);
            link.HasIndex(l => l.Code).IsUnique();
            link.Property(l => l.LongLinkHash).HasMaxLength(FieldLimits.TokenHash);
            // Allows one row per hash, so an existing short link can be found by its hash instead
            // of by comparing the long text columns.
            link.HasIndex(l => l.LongLinkHash).IsUnique();
            link.Property(l => l.DomainUriPrefix).HasMaxLength(FieldLimits.ShortText);
            link.Property(l => l.Link).HasMaxLength(FieldLimits.LongText);
            link.Property(l => l.AndroidPackageName).HasMaxLength(FieldLimits.ShortText);
            link.Property(l => l.IosBundleId).HasMaxLength(FieldLimits.ShortText);
            link.Property(l => l.SocialTitle).HasMaxLength(FieldLimits.ShortText);
            link.Property(l => l.SocialDescription).HasMaxLength(FieldLimits.LongText);
            link.Property(l => l.SocialImageLink).HasMaxLength(FieldLimits.LongText);
        });

        model.Entity<PushInstallation>(installation =>
        {
            installation.Property(i => i.InstallationId).HasMaxLength(FieldLimits.PushToken);
            installation.HasIndex(i => i.InstallationId).IsUnique();
            installation.Property(i => i.SecretHash).HasMaxLength(FieldLimits.TokenHash);
            installation.Property(i => i.Token).HasMaxLength(FieldLimits.PushToken);
            // Both the installation id and the token are unique, so a token must leave its old
            // installation row before another row can take it.
            installation.HasIndex(i => i.Token).IsUnique();
        });

        model.Entity<PushMessage>(message =>
        {
            message.Property(m => m.Title).HasMaxLength(FieldLimits.ShortText);
            message.Property(m => m.Body).HasMaxLength(FieldLimits.LongText);
            message.Property(m => m.Link).HasMaxLength(FieldLimits.LongText);
            message.Property(m => m.ChannelId).HasMaxLength(FieldLimits.Name);
            message.Property(m => m.From).HasMaxLength(FieldLimits.Name);
            message.Property(m => m.DataJson).HasMaxLength(FieldLimits.LongText);
            // Finds the messages of one installation by delivery state without reading those of
            // others.
            message.HasIndex(m => new { m.PushInstallationId, m.DeliveredAtMs });
            message.HasOne<PushInstallation>().WithMany().HasForeignKey(m => m.PushInstallationId).OnDelete(DeleteBehavior.Cascade);
        });

        model.Entity<CrashReport>(report =>
        {
            report.Property(r => r.EventId).HasMaxLength(FieldLimits.TusId);
            // A report with an event id already stored is rejected by the database, so one event
            // cannot fill two rows.
            report.HasIndex(r => r.EventId).IsUnique();
            report.HasIndex(r => r.ReceivedAtMs);
            report.Property(r => r.Level).HasMaxLength(16);
            report.Property(r => r.ExceptionType).HasMaxLength(FieldLimits.ShortText);
            report.Property(r => r.Message).HasMaxLength(FieldLimits.LongText);
            report.Property(r => r.Release).HasMaxLength(FieldLimits.Name);
            report.Property(r => r.Platform).HasMaxLength(FieldLimits.Name);
            report.Property(r => r.Stack).HasMaxLength(FieldLimits.CrashText);
            report.Property(r => r.Payload).HasMaxLength(FieldLimits.CrashText);
        });

        model.Entity<TusUpload>(upload =>
        {
            upload.Property(u => u.Id).HasMaxLength(FieldLimits.TusId);
            upload.Property(u => u.Metadata).HasMaxLength(FieldLimits.LongText);
        });

        model.Entity<HostedVideo>(video =>
        {
            video.Property(v => v.Name).HasMaxLength(FieldLimits.ShortText);
            video.Property(v => v.Description).HasMaxLength(FieldLimits.LongText);
            video.Property(v => v.UploadId).HasMaxLength(FieldLimits.TusId);
            video.HasIndex(v => v.UploadId).IsUnique();
            video.HasOne<OperatorToken>().WithMany().HasForeignKey(v => v.OperatorTokenId).OnDelete(DeleteBehavior.Cascade);
            // In a one-to-one relation EF Core cannot always tell which side holds the key, so the
            // type argument names HostedVideo. Deleting the upload deletes its video, but deleting
            // the video leaves the upload row.
            video.HasOne<TusUpload>().WithOne().HasForeignKey<HostedVideo>(v => v.UploadId).OnDelete(DeleteBehavior.Cascade);
        });
    }

    /// <summary>
    /// Read by the loop in Configure. Using nameof makes a renamed property a compile error; a
    /// stale plain string would instead add a shadow column under the old name. ExperienceDesc and
    /// Slug are absent because they have limits of their own.
    /// </summary>
    private static readonly string[] ShortProfileTexts =
    [
        nameof(CvProfile.Name), nameof(CvProfile.Email), nameof(CvProfile.PhoneNumber), nameof(CvProfile.Linkedin),
        nameof(CvProfile.Skype), nameof(CvProfile.Whatsapp), nameof(CvProfile.Education), nameof(CvProfile.Experience),
        nameof(CvProfile.Skills), nameof(CvProfile.Address), nameof(CvProfile.City), nameof(CvProfile.Zipcode),
        nameof(CvProfile.Availibility), nameof(CvProfile.NoticePeriod), nameof(CvProfile.Latitude),
        nameof(CvProfile.Longitude), nameof(CvProfile.AvailableFor), nameof(CvProfile.ResumeFile),
        nameof(CvProfile.VideoObject), nameof(CvProfile.CoverObject), nameof(CvProfile.YoutubeUrl),
    ];
}
