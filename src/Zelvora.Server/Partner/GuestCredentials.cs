using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Accounts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Partner;

/// <summary>
/// Issues the credentials of partner installations and answers which installation a token belongs to. Issuing is
/// limited per client address and window by the sign-in throttle's counting, which holds under parallel requests.
/// </summary>
internal sealed class GuestCredentials(ZelvoraDb db, ServerSettings settings, TimeProvider time, LoginThrottling throttling)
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
        var window = (long)TimeSpan.FromMinutes(settings.Partner.GuestWindowMinutes).TotalMilliseconds;
        if (await throttling.TakeAsync("guests:" + Clip(client), null, new ThrottleRule(settings.Partner.MaxGuestsPerClient, window, window, window), ct) is not null)
        {
            return null;
        }

        var token = SecretTokens.NewToken();
        db.Guests.Add(new Guest { TokenHash = SecretTokens.Hash(token), IssuedTo = Clip(client), CreatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds() });
        await db.SaveChangesAsync(ct);
        return token;
    }

    private static string Clip(string client) => client.Length <= FieldLimits.Name ? client : client[..FieldLimits.Name];
}
