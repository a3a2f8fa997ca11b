using Zelvora.Server.Accounts;
using Zelvora.Server.Storage;

namespace Zelvora.Server.Partner;

/// <summary>
/// Storage writes by whatever the accounts' authorizer accepts, else by a partner installation's credential under
/// its guest owner id.
/// </summary>
internal sealed class GuestStorageAuthorizer(StorageAuthorizer accounts, IServiceScopeFactory scopes) : IStorageAuthorizer
{
    public async Task<int?> UserIdForBearerAsync(string token, CancellationToken ct)
    {
        if (await accounts.UserIdForBearerAsync(token, ct) is { } user)
        {
            return user;
        }

        await using var scope = scopes.CreateAsyncScope();
        var guest = await scope.ServiceProvider.GetRequiredService<GuestCredentials>().GuestIdForAsync(token, ct);
        return guest is { } id ? GuestOwners.OwnerId(id) : null;
    }
}
