/*
 * Lets tests look at, delete and download what the shared server holds for a user, without going
 * through the app's own state. Account details come from a JSON request to the API, stored objects
 * from a storage client built for each call. Both act with the id or token in the given login
 * record, so the user must be signed in on the shared server first.
 */
using System.Net.Http.Headers;
using System.Text;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using Zelvora.Platform.Cloud;

namespace Zelvora.App.Tests.VideoCV;

/// <summary>What the shared server keeps for a user, read through its own API as another client would.</summary>
internal static class ServerRecords
{
    private static readonly HttpClient Http = new();

    public static async Task<Refresh_User_Response> DetailsAsync(LoginResponseClass user)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, SharedServer.Server.ApiBase + "auth/refresh_user")
        {
            Content = new StringContent(RecordJson.Serialize(new Refresh_User_Request { userid = user.data.id }), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.data.token);
        using var reply = await Http.SendAsync(request);
        return RecordJson.Parse<Refresh_User_Response>(await reply.Content.ReadAsStringAsync());
    }

    public static async Task DeleteAsync(LoginResponseClass user, string objectPath)
    {
        // The token is handed over as a function, so it is read from the login record when the
        // client asks for it.
        using var client = new CloudStorageClient(new CloudStorageOptions { Host = new Uri(SharedServer.Server.Address), AccessToken = () => user.data.token });
        await client.DeleteAsync(new StorageReference(SharedServer.Server.Server.Bucket, objectPath));
    }

    /// <summary>The bytes of a stored object, downloaded to <paramref name="folder"/>.</summary>
    public static async Task<byte[]> StoredAsync(LoginResponseClass user, string objectPath, string folder)
    {
        using var client = new CloudStorageClient(new CloudStorageOptions { Host = new Uri(SharedServer.Server.Address), AccessToken = () => user.data.token });
        // A fresh name for each download keeps repeated calls with the same folder from colliding;
        // the copy stays there for the folder's owner to remove.
        var copy = Path.Combine(folder, "downloaded-" + Guid.NewGuid().ToString("N"));
        await client.DownloadToFileAsync(new StorageReference(SharedServer.Server.Server.Bucket, objectPath), copy);
        return await File.ReadAllBytesAsync(copy);
    }
}
