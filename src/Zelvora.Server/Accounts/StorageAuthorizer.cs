using Zelvora.Server.Storage;

namespace Zelvora.Server.Accounts;

/// <summary>Lets cloud-storage writes use the same bearer tokens as the API.</summary>
internal sealed class StorageAuthorizer(IServiceScopeFactory scopes) : IStorageAuthorizer
{
    public async Task<int?> UserIdForBearerAsync(string token, CancellationToken ct)
    {
        await using var scope = scopes.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<SessionTokens>().UserIdForAsync(token, ct);
    }
}
