/*
 * Keeps sign-in sessions as database rows of owner, token hash and expiry in Unix milliseconds.
 * IssueAsync hands the plain token to its caller and stores only the hash, so lookup and
 * revocation hash the token they are given and match on that. The deletes run as statements of
 * their own at once, without waiting for SaveChangesAsync.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Accounts;

/// <summary>Issues bearer tokens at sign-in and answers which user a token belongs to.</summary>
internal sealed class SessionTokens(ZelvoraDb db, ServerSettings settings, TimeProvider time)
{
    /// <summary>Sign-ins kept per user; older ones lapse so that repeated sign-ins cannot grow the table without end.</summary>
    public const int MaxSessionsPerUser = 50;

    public async Task<string> IssueAsync(int userId, CancellationToken ct)
    {
        var token = SecretTokens.NewToken();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        await db.Sessions.Where(s => s.UserId == userId && s.ExpiresAtMs <= now).ExecuteDeleteAsync(ct);
        db.Sessions.Add(new Session
        {
            UserId = userId,
            TokenHash = SecretTokens.Hash(token),
            CreatedAtMs = now,
            ExpiresAtMs = now + (long)TimeSpan.FromDays(settings.Accounts.TokenLifetimeDays).TotalMilliseconds,
        });
        await db.SaveChangesAsync(ct);
        // Runs after the save so that the new session counts too. With 53 rows, skipping the 50
        // newest yields the 51st, and deleting up to its id removes three. The cast to a nullable
        // id makes "nothing beyond the limit" come back as null instead of 0.
        var oldest = await db.Sessions.Where(s => s.UserId == userId).OrderByDescending(s => s.Id)
            .Skip(MaxSessionsPerUser).Select(s => (int?)s.Id).FirstOrDefaultAsync(ct);
        if (oldest is { } cut)
        {
            await db.Sessions.Where(s => s.UserId == userId && s.Id <= cut).ExecuteDeleteAsync(ct);
        }

        return token;
    }

    public async Task<int?> UserIdForAsync(string token, CancellationToken ct)
    {
        // No issued token comes near 200 characters (32 bytes make 43 in Base64), so longer input
        // is turned down before any hashing or query.
        if (string.IsNullOrEmpty(token) || token.Length > 200)
        {
            return null;
        }

        var hash = SecretTokens.Hash(token);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var session = await db.Sessions.AsNoTracking()
            .Where(s => s.TokenHash == hash && s.ExpiresAtMs > now)
            .Select(s => new { s.UserId })
            .FirstOrDefaultAsync(ct);
        return session?.UserId;
    }

    public Task RevokeAsync(string token, CancellationToken ct)
    {
        var hash = SecretTokens.Hash(token);
        return db.Sessions.Where(s => s.TokenHash == hash).ExecuteDeleteAsync(ct);
    }

    /// <summary>Ends every session of the user except the one named, after a password change or reset.</summary>
    public Task RevokeAllAsync(int userId, string? keepToken, CancellationToken ct)
    {
        var keep = keepToken is null ? "" : SecretTokens.Hash(keepToken);
        return db.Sessions.Where(s => s.UserId == userId && s.TokenHash != keep).ExecuteDeleteAsync(ct);
    }
}
