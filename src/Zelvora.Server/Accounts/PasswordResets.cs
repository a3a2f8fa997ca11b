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
    PasswordWork passwords, SessionTokens sessions, LoginThrottling throttling)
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

    /// <summary>
    /// Spends the link, sets the new password and ends every session of the account. The link is spent by one
    /// conditional update, so of parallel requests with the same link exactly one changes the password.
    /// </summary>
    public async Task<bool> CompleteAsync(string token, string newPassword, CancellationToken ct)
    {
        var reset = await FindAsync(token, ct);
        if (reset is null)
        {
            return false;
        }

        var hash = await passwords.HashAsync(newPassword);
        var now = Now;
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        var spent = await db.PasswordResetTokens
            .Where(r => r.Id == reset.Id && r.UsedAtMs == null && r.ExpiresAtMs > now)
            .ExecuteUpdateAsync(s => s.SetProperty(r => r.UsedAtMs, now), ct);
        var user = spent == 1 ? await db.Users.FirstOrDefaultAsync(u => u.Id == reset.UserId, ct) : null;
        if (user is null)
        {
            return false;
        }

        user.PasswordHash = hash;
        await db.SaveChangesAsync(ct);
        await transaction.CommitAsync(ct);
        await db.PasswordResetTokens.Where(r => r.UserId == user.Id && r.UsedAtMs == null).ExecuteDeleteAsync(ct);
        await sessions.RevokeAllAsync(user.Id, keepToken: null, ct);
        await throttling.ForgetAccountAsync(user.NormalizedEmail, ct);
        return true;
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();
}
