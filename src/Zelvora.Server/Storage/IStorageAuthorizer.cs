namespace Zelvora.Server.Storage;

/// <summary>Turns a bearer token into the id of the user it was issued to. The accounts feature implements it.</summary>
public interface IStorageAuthorizer
{
    /// <returns>The user's id, or null when the token belongs to no signed-in user.</returns>
    Task<int?> UserIdForBearerAsync(string token, CancellationToken ct);
}
