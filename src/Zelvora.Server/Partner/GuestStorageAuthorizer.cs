using Zelvora.Server.Accounts;
using Zelvora.Server.Storage;

namespace Zelvora.Server.Partner;

/// <summary>Storage writes by a signed-in user's token, or by a partner installation's credential under its guest owner id.</summary>
internal sealed class GuestStorageAuthorizer(IServiceScopeFactory scopes) : IStorageAuthorizer
{
    public async Task<int?> UserIdForBearerAsync(string token, CancellationToken ct)
    {
        await using var scope = scopes.CreateAsyncScope();
        var user = await scope.ServiceProvider.GetRequiredService<SessionTokens>().UserIdForAsync(token, ct);
        if (user is not null)
        {
            return user;
        }

        var guest = await scope.ServiceProvider.GetRequiredService<GuestCredentials>().GuestIdForAsync(token, ct);
        return guest is { } id ? GuestOwners.OwnerId(id) : null;
    }
}
