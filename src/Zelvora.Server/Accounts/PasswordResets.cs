using System.Net;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;
using Zelvora.Server.Mail;

namespace Zelvora.Server.Accounts;

/// <summary>Reset links: single use, short-lived, sent by mail, and only their hash stored.</summary>
internal sealed class PasswordResets(
    ZelvoraDb db, ServerSettings settings, TimeProvider time, MailSender mail, PublicAddress address,
    PasswordHasher hasher, SessionTokens sessions, LoginThrottling throttling)
{
    private const long MinMsBetweenMails = 60_000;

    public async Task SendLinkAsync(User user, CancellationToken ct)
    {
        var now = Now;
        var recent = await db.PasswordResetTokens.AnyAsync(r => r.UserId == user.Id && r.CreatedAtMs > now - MinMsBetweenMails, ct);
        if (recent)
        {
            // One mail a minute per account keeps the reset form from being used to flood someone's inbox.
            return;
        }

        var token = SecretTokens.NewToken();
        db.PasswordResetTokens.Add(new PasswordResetToken
        {
            UserId = user.Id,
            TokenHash = SecretTokens.Hash(token),
            CreatedAtMs = now,
            ExpiresAtMs = now + (long)TimeSpan.FromMinutes(settings.Accounts.ResetLinkMinutes).TotalMilliseconds,
        });
        await db.SaveChangesAsync(ct);

        var link = address.Link("reset-password?token=" + Uri.EscapeDataString(token));
        var minutes = settings.Accounts.ResetLinkMinutes;
        await mail.SendAsync(new OutgoingMail(
            user.Email,
            "Reset your Zelvora password",
            $"Hello {user.Name},\n\nOpen this link to choose a new password for your Zelvora account:\n\n{link}\n\n" +
            $"The link works once and expires in {minutes} minutes. If you did not ask for it, ignore this mail.\n",
            $"<p>Hello {WebUtility.HtmlEncode(user.Name)},</p><p>Open this link to choose a new password for your Zelvora account:</p>" +
            $"<p><a href=\"{WebUtility.HtmlEncode(link)}\">Reset my password</a></p>" +
            $"<p>The link works once and expires in {minutes} minutes. If you did not ask for it, ignore this mail.</p>"), ct);
    }

    /// <summary>The pending reset of a link, or null when the link is unknown, used or expired.</summary>
    public Task<PasswordResetToken?> FindAsync(string token, CancellationToken ct)
    {
        if (token.Length is 0 or > 200)
        {
            return Task.FromResult<PasswordResetToken?>(null);
        }

        var hash = SecretTokens.Hash(token);
        var now = Now;
        return db.PasswordResetTokens.FirstOrDefaultAsync(r => r.TokenHash == hash && r.UsedAtMs == null && r.ExpiresAtMs > now, ct);
    }

    /// <summary>Sets the new password, spends the link and ends every session of the account.</summary>
    public async Task<bool> CompleteAsync(string token, string newPassword, CancellationToken ct)
    {
        var reset = await FindAsync(token, ct);
        var user = reset is null ? null : await db.Users.FirstOrDefaultAsync(u => u.Id == reset.UserId, ct);
        if (reset is null || user is null)
        {
            return false;
        }

        reset.UsedAtMs = Now;
        user.PasswordHash = hasher.Hash(newPassword);
        await db.SaveChangesAsync(ct);
        await db.PasswordResetTokens.Where(r => r.UserId == user.Id && r.UsedAtMs == null).ExecuteDeleteAsync(ct);
        await sessions.RevokeAllAsync(user.Id, keepToken: null, ct);
        await throttling.ForgetAsync(LoginThrottling.AccountKey(user.NormalizedEmail), ct);
        return true;
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();
}
