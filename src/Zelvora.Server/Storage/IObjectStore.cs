namespace Zelvora.Server.Storage;

/// <summary>
/// The stored objects, for the server's own features (recording reports, video CV registration, the public CV page).
/// Invalid names and unknown buckets read as missing objects; only <see cref="PutAsync"/> refuses by throwing.
/// </summary>
public interface IObjectStore
{
    string DefaultBucket { get; }

    bool ServesBucket(string bucket);

    Task<bool> ExistsAsync(string bucket, string name, CancellationToken ct = default);

    Task<StoredObjectInfo?> GetInfoAsync(string bucket, string name, CancellationToken ct = default);

    /// <summary>
    /// Opens the object's content, or the range [offset, offset + length) of it. The whole object comes back as a
    /// seekable stream, so it can be handed to a range-processing result. Null when the object does not exist.
    /// </summary>
    Task<Stream?> OpenReadAsync(string bucket, string name, long offset = 0, long? length = null, CancellationToken ct = default);

    Task<bool> DeleteAsync(string bucket, string name, CancellationToken ct = default);

    /// <summary>Stores (or replaces) an object from a stream.</summary>
    /// <exception cref="ObjectStoreRefusal">The name is invalid, the content too large, or the object is another user's.</exception>
    Task<StoredObjectInfo> PutAsync(string bucket, string name, Stream content, string contentType, int? ownerUserId, CancellationToken ct = default);
}
