using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Accounts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Partner;

/// <summary>
/// Issues the credentials of partner installations and answers which installation a token belongs to. Issuing is
/// limited per client address and window, counted in the database so that every instance of the server counts together.
/// </summary>
internal sealed class GuestCredentials(ZelvoraDb db, ServerSettings settings, TimeProvider time)
{
    public async Task<int?> GuestIdForAsync(string? token, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200)
        {
            return null;
        }

        var hash = SecretTokens.Hash(token);
        var guest = await db.Guests.AsNoTracking().Where(g => g.TokenHash == hash).Select(g => new { g.Id }).FirstOrDefaultAsync(ct);
        return guest?.Id;
    }

    /// <returns>The new credential, or null when the client has had its share for the window.</returns>
    public async Task<string?> IssueAsync(string client, CancellationToken ct)
    {
        if (!await TakeShareAsync("guests:" + Clip(client), ct))
        {
            return null;
        }

        var token = SecretTokens.NewToken();
        db.Guests.Add(new Guest { TokenHash = SecretTokens.Hash(token), IssuedTo = Clip(client), CreatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds() });
        await db.SaveChangesAsync(ct);
        return token;
    }

    /// <summary>
    /// Counts one issue against the client's row of the throttle table. Each step is one statement, so parallel
    /// requests cannot both take the last share; the row's lock time is its window's end, which keeps the sign-in
    /// throttle's clean-up away from it until then.
    /// </summary>
    private async Task<bool> TakeShareAsync(string key, CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var window = (long)TimeSpan.FromMinutes(settings.Partner.GuestWindowMinutes).TotalMilliseconds;
        if (!await db.LoginThrottles.AnyAsync(t => t.Key == key, ct))
        {
            try
            {
                db.LoginThrottles.Add(new LoginThrottle { Key = key, WindowStartMs = now, LockedUntilMs = now + window });
                await db.SaveChangesAsync(ct);
            }
            catch (DbUpdateException)
            {
                // A parallel request made the row first.
                db.ChangeTracker.Clear();
            }
        }

        await db.LoginThrottles.Where(t => t.Key == key && t.WindowStartMs <= now - window)
            .ExecuteUpdateAsync(t => t.SetProperty(r => r.Failures, 0).SetProperty(r => r.WindowStartMs, now).SetProperty(r => r.LockedUntilMs, now + window), ct);
        var limit = settings.Partner.MaxGuestsPerClient;
        return await db.LoginThrottles.Where(t => t.Key == key && t.Failures < limit)
            .ExecuteUpdateAsync(t => t.SetProperty(r => r.Failures, r => r.Failures + 1), ct) == 1;
    }

    private static string Clip(string client) => client.Length <= FieldLimits.Name ? client : client[..FieldLimits.Name];
}
