using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Accounts;

/// <summary>
/// Counts failed sign-ins per client address and per account within a window; past the limit that key is locked
/// until the window ends. Kept in the database so that every instance of the server counts together.
/// </summary>
internal sealed class LoginThrottling(ZelvoraDb db, ServerSettings settings, TimeProvider time)
{
    public static string ClientKey(HttpContext http) => "client:" + (http.Connection.RemoteIpAddress?.ToString() ?? "unknown");

    public static string AccountKey(string normalisedEmail) => "account:" + normalisedEmail;

    /// <summary>The minutes left on the first locked key, or null when none is locked.</summary>
    public async Task<int?> LockedMinutesAsync(IReadOnlyList<string> keys, CancellationToken ct)
    {
        var now = Now;
        var until = await db.LoginThrottles.AsNoTracking()
            .Where(t => keys.Contains(t.Key) && t.LockedUntilMs > now)
            .Select(t => (long?)t.LockedUntilMs)
            .MaxAsync(ct);
        return until is { } ms ? (int)Math.Ceiling((ms - now) / 60_000.0) : null;
    }

    public async Task RecordFailureAsync(string key, int limit, CancellationToken ct)
    {
        var now = Now;
        var window = (long)TimeSpan.FromMinutes(settings.Accounts.ThrottleWindowMinutes).TotalMilliseconds;
        // Lapsed keys go, so guessing at many addresses cannot fill the table.
        await db.LoginThrottles.Where(t => t.WindowStartMs < now - window && t.LockedUntilMs < now).ExecuteDeleteAsync(ct);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var row = await db.LoginThrottles.FirstOrDefaultAsync(t => t.Key == key, ct);
            if (row is null)
            {
                row = new LoginThrottle { Key = key, WindowStartMs = now };
                db.LoginThrottles.Add(row);
            }
            else if (now - row.WindowStartMs > window)
            {
                row.WindowStartMs = now;
                row.Failures = 0;
            }

            row.Failures++;
            if (row.Failures >= limit)
            {
                row.LockedUntilMs = now + window;
            }

            try
            {
                await db.SaveChangesAsync(ct);
                return;
            }
            catch (DbUpdateException)
            {
                // A parallel failure created or changed the same key first; count again on top of its row.
                db.ChangeTracker.Clear();
            }
        }
    }

    public Task ForgetAsync(string key, CancellationToken ct) =>
        db.LoginThrottles.Where(t => t.Key == key).ExecuteDeleteAsync(ct);

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();
}
