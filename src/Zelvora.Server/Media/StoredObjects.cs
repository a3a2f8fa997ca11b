using Zelvora.Server.Storage;

namespace Zelvora.Server.Media;

/// <summary>The app's folders in the default bucket, as the API endpoints and public pages see them.</summary>
internal sealed class StoredObjects(IObjectStore store)
{
    public const string Recordings = "interview_recordings/";
    public const string CvVideos = "cv_video/";
    public const string CvThumbnails = "cv_thumb/";

    /// <summary>
    /// Whether the app reported a file name that exists in the folder and was written with this user's token.
    /// The name is the object's file name alone, so it can never step into another folder.
    /// </summary>
    public async Task<bool> IsUsersAsync(string folder, string fileName, int userId, CancellationToken ct)
        => await UsersInfoAsync(folder, fileName, userId, ct) is not null;

    /// <summary>The object's facts when it exists in the folder and was written with this user's token.</summary>
    public async Task<StoredObjectInfo?> UsersInfoAsync(string folder, string fileName, int userId, CancellationToken ct)
    {
        if (!IsPlainName(fileName))
        {
            return null;
        }

        var info = await store.GetInfoAsync(store.DefaultBucket, folder + fileName, ct);
        return info is { OwnerUserId: { } owner } && owner == userId ? info : null;
    }

    /// <summary>
    /// The object that a row of this user names. A row holds only the name, which the user may have deleted and
    /// another user stored again since: that object is not the row's and is not opened.
    /// </summary>
    public async Task<(Stream Content, string ContentType)?> OpenUsersAsync(string folder, string fileName, int userId, CancellationToken ct)
    {
        if (!IsPlainName(fileName))
        {
            return null;
        }

        var info = await store.GetInfoAsync(store.DefaultBucket, folder + fileName, ct);
        var stream = info?.OwnerUserId != userId ? null : await store.OpenReadAsync(store.DefaultBucket, folder + fileName, ct: ct);
        return stream is null ? null : (stream, info!.ContentType);
    }

    public static bool IsPlainName(string fileName) =>
        fileName.Length is > 0 and <= Data.FieldLimits.ObjectName
        && fileName != "." && fileName != ".."
        && fileName.IndexOfAny(['/', '\\', '\0']) < 0
        && !fileName.Any(char.IsControl);
}
