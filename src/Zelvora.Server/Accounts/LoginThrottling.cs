using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Accounts;

/// <summary>How many attempts a key may take in its window, and how long the locks last that follow.</summary>
internal readonly record struct ThrottleRule(int Limit, long WindowMs, long FirstLockMs, long MaxLockMs);

/// <summary>
/// Counts attempts per key and locks a key that used up its window. An attempt is taken, atomically, before the
/// password is checked, so parallel requests can never check more passwords than the limit; a success gives it back,
/// a failure keeps it and locks the key once the window is used up. Every lock lasts twice the one before.
/// </summary>
internal sealed class LoginThrottling(ZelvoraDb db, ServerSettings settings, TimeProvider time)
{
    /// <summary>How long a key's history (and so the length of its next lock) is kept after its last activity.</summary>
    private static readonly long MemoryMs = (long)TimeSpan.FromDays(1).TotalMilliseconds;

    /// <summary>The wait named while every attempt of a key's window is still being checked; one of them may succeed.</summary>
    private static readonly TimeSpan InFlight = TimeSpan.FromSeconds(1);

    private static long s_lastSweepMs;

    /// <summary>An account from one address: a wrong guess elsewhere never locks the owner out.</summary>
    public static string AccountKey(string normalisedEmail, HttpContext http) => "account:" + normalisedEmail + "|" + Address(http);

    public static string ClientKey(HttpContext http) => "client:" + Address(http);

    public static string SignUpKey(HttpContext http) => "signup:" + Address(http);

    public static string PushInstallationKey(HttpContext http) => "push-installation:" + Address(http);

    public ThrottleRule AccountRule => new(
        settings.Accounts.MaxFailuresPerAccount, Minutes(settings.Accounts.ThrottleWindowMinutes),
        settings.Accounts.FirstLockSeconds * 1000L, Minutes(settings.Accounts.MaxLockMinutes));

    public ThrottleRule ClientRule => new(
        settings.Accounts.MaxFailuresPerClient, Minutes(settings.Accounts.ThrottleWindowMinutes),
        Minutes(settings.Accounts.ThrottleWindowMinutes), Minutes(settings.Accounts.MaxLockMinutes));

    public ThrottleRule SignUpRule => new(
        settings.Accounts.MaxSignUpsPerClient, Minutes(settings.Accounts.SignUpWindowMinutes),
        Minutes(settings.Accounts.SignUpWindowMinutes), Minutes(settings.Accounts.SignUpWindowMinutes));

    public ThrottleRule PushInstallationRule => new(
        settings.Push.MaxInstallationsPerClient, Minutes(settings.Push.InstallationWindowMinutes),
        Minutes(settings.Push.InstallationWindowMinutes), Minutes(settings.Push.InstallationWindowMinutes));

    /// <summary>
    /// Takes one attempt under the key; null when taken, otherwise how long to wait: until the lock ends, or a moment
    /// when every attempt of the window is still being checked.
    /// </summary>
    public async Task<TimeSpan?> TakeAsync(string key, string? account, ThrottleRule rule, CancellationToken ct)
    {
        await SweepAsync(ct);
        var limit = rule.Limit;
        for (var attempt = 0; attempt < 5; attempt++)
        {
            // A plain read first: under a flood most keys are locked or full, and those are refused without a write.
            var row = await db.LoginThrottles.AsNoTracking().Where(t => t.Key == key)
                .Select(t => new { t.LockedUntilMs, t.Attempts, t.WindowStartMs }).FirstOrDefaultAsync(ct);
            // The clock after the read: a lock a parallel attempt set meanwhile is not made to look longer than it is.
            var now = Now;
            var lapsed = now - rule.WindowMs;
            if (row is not null)
            {
                if (row.LockedUntilMs > now)
                {
                    return TimeSpan.FromMilliseconds(row.LockedUntilMs - now);
                }

                if (row.Attempts >= limit && row.WindowStartMs > lapsed)
                {
                    return InFlight;
                }

                // One statement, so the database orders parallel attempts and each sees the count the one before left.
                var taken = await db.LoginThrottles
                    .Where(t => t.Key == key && t.LockedUntilMs <= now && (t.Attempts < limit || t.WindowStartMs <= lapsed))
                    .ExecuteUpdateAsync(s => s
                        .SetProperty(t => t.Attempts, t => t.WindowStartMs <= lapsed ? 1 : t.Attempts + 1)
                        .SetProperty(t => t.WindowStartMs, t => t.WindowStartMs <= lapsed ? now : t.WindowStartMs), ct);
                if (taken == 1)
                {
                    return null;
                }

                continue;
            }

            db.LoginThrottles.Add(new LoginThrottle { Key = key, Account = account, Attempts = 1, WindowStartMs = now, NextLockMs = rule.FirstLockMs });
            try
            {
                await db.SaveChangesAsync(ct);
                return null;
            }
            catch (DbUpdateException)
            {
                // A parallel attempt made the row first; take the attempt on top of it.
                db.ChangeTracker.Clear();
            }
        }

        // Only a key that keeps changing under us lands here; refusing is the safe side.
        return InFlight;
    }

    /// <summary>
    /// Keeps the attempt a failure (or a sign-up) took. A key that has used up its window is locked, for twice as long
    /// as its last lock, and left one attempt short of its limit, so one more failure after the lock locks it again.
    /// </summary>
    public Task CountAsync(string key, ThrottleRule rule, CancellationToken ct)
    {
        var now = Now;
        var limit = rule.Limit;
        var maxLock = Math.Max(rule.MaxLockMs, rule.FirstLockMs);
        return db.LoginThrottles
            .Where(t => t.Key == key && t.Attempts >= limit && t.LockedUntilMs <= now)
            .ExecuteUpdateAsync(s => s
                .SetProperty(t => t.LockedUntilMs, t => now + t.NextLockMs)
                .SetProperty(t => t.NextLockMs, t => t.NextLockMs * 2 > maxLock ? maxLock : t.NextLockMs * 2)
                .SetProperty(t => t.Attempts, limit - 1), ct);
    }

    /// <summary>A right password: the key's count and its history of locks are dropped.</summary>
    public Task ForgetAsync(string key, CancellationToken ct) =>
        db.LoginThrottles.Where(t => t.Key == key).ExecuteDeleteAsync(ct);

    /// <summary>Gives back the attempt a success took, so an address shared by many people counts only failures.</summary>
    public Task GiveBackAsync(string key, CancellationToken ct) =>
        db.LoginThrottles.Where(t => t.Key == key && t.Attempts > 0).ExecuteUpdateAsync(s => s.SetProperty(t => t.Attempts, t => t.Attempts - 1), ct);

    /// <summary>A password reset lifts every lock on the account, from whatever address.</summary>
    public Task ForgetAccountAsync(string normalisedEmail, CancellationToken ct) =>
        db.LoginThrottles.Where(t => t.Account == normalisedEmail).ExecuteDeleteAsync(ct);

    /// <summary>The refusal of a locked key: 429 with the wait in Retry-After and in words.</summary>
    public static IResult Refuse(HttpContext http, TimeSpan wait, string sentence)
    {
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        var minutes = (seconds + 59) / 60;
        return Reply.Refuse(new Problem(
            $"{sentence} Please try again in {minutes} minute{(minutes == 1 ? "" : "s")}.", StatusCodes.Status429TooManyRequests, "throttled"));
    }

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static long Minutes(int minutes) => (long)TimeSpan.FromMinutes(minutes).TotalMilliseconds;

    /// <summary>Drops keys idle for a day, at most once a minute, so guessing at many addresses cannot fill the table.</summary>
    private async Task SweepAsync(CancellationToken ct)
    {
        var now = Now;
        var last = Interlocked.Read(ref s_lastSweepMs);
        if (now - last < 60_000 || Interlocked.CompareExchange(ref s_lastSweepMs, now, last) != last)
        {
            return;
        }

        var forgotten = now - MemoryMs;
        await db.LoginThrottles.Where(t => t.LockedUntilMs < forgotten && t.WindowStartMs < forgotten).ExecuteDeleteAsync(ct);
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();
}
