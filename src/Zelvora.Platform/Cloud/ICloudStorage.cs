namespace Zelvora.Platform.Cloud;

/// <summary>
/// Cloud storage for the app's recordings and pictures. Progress callbacks and the completion of the returned tasks
/// arrive on thread-pool threads: app code posts them to the main thread (<c>MainThread.Post</c>) before touching
/// screens or records. The app runs one transfer at a time, but concurrent calls are safe: transfers share nothing.
/// </summary>
public interface ICloudStorage
{
    /// <summary>
    /// Uploads a local file, given as a path or as "file://" + path; large files go through a resumable session that
    /// survives dropped connections, and with <paramref name="resumption"/> a restart of the app too. The file's MD5
    /// goes with the upload, and the server keeps nothing that does not match it.
    /// </summary>
    /// <exception cref="StorageException">The server refused the upload, or it could not be completed.</exception>
    Task<StorageObjectMetadata> PutFileAsync(StorageReference target, string localPath, string? contentType = null,
        Action<TransferProgress>? progress = null, CancellationToken ct = default, UploadResumption? resumption = null);

    Task<StorageObjectMetadata> GetMetadataAsync(StorageReference target, CancellationToken ct = default);

    /// <summary>Downloads an object; the file at <paramref name="localPath"/> is replaced only once every byte has arrived.</summary>
    Task DownloadToFileAsync(StorageReference target, string localPath, Action<TransferProgress>? progress = null, CancellationToken ct = default);

    Task DeleteAsync(StorageReference target, CancellationToken ct = default);
}
