using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Accounts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Partner;

/// <summary>
/// Issues the credentials of partner installations and answers which installation a token belongs to. Issuing is
/// limited per client address and window; the limit holds under parallel requests because each request first adds
/// its own row and then counts, taking it back when the count is over.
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
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var since = now - (long)TimeSpan.FromMinutes(settings.Partner.GuestWindowMinutes).TotalMilliseconds;
        var token = SecretTokens.NewToken();
        var guest = new Guest { TokenHash = SecretTokens.Hash(token), IssuedTo = Clip(client), CreatedAtMs = now };
        db.Guests.Add(guest);
        await db.SaveChangesAsync(ct);

        var issued = await db.Guests.CountAsync(g => g.IssuedTo == guest.IssuedTo && g.CreatedAtMs > since, ct);
        if (issued <= settings.Partner.MaxGuestsPerClient)
        {
            return token;
        }

        await db.Guests.Where(g => g.Id == guest.Id).ExecuteDeleteAsync(ct);
        return null;
    }

    private static string Clip(string client) => client.Length <= FieldLimits.Name ? client : client[..FieldLimits.Name];
}
