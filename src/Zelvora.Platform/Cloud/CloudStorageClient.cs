/*
 * Uploads, inspects, downloads and deletes storage objects over HTTP. The public calls build their
 * addresses with ObjectUri or UploadUri, send through SendAsync, which adds the bearer token, and
 * turn a refused reply into a StorageException through ThrowIfFailedAsync. An upload goes one of
 * two ways by size: a single POST made here, or a ResumableUpload, which calls back into the
 * internal members for its requests. Each transfer keeps its state in locals, so concurrent calls
 * share only the HttpClient and the options.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Zelvora.Platform.Cloud;

/// <summary>The storage protocol over HTTP against the configured storage host.</summary>
public sealed class CloudStorageClient : ICloudStorage, IDisposable
{
    private readonly HttpClient _http;
    private readonly bool _ownsHttp;

    public CloudStorageClient(CloudStorageOptions options, HttpClient? http = null)
    {
        Options = options;
        // Ownership follows who made the client: one passed in belongs to the caller, and Dispose
        // leaves it open.
        _ownsHttp = http is null;
        // No overall time-out: a large chunk on a slow line may take long, and every request is cancellable.
        _http = http ?? new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public CloudStorageOptions Options { get; }

    /// <summary>
    /// The reference for a storage location: a "gs://" or "http(s)://" address as it stands, anything else as an
    /// object path in <see cref="CloudStorageOptions.DefaultBucket"/>.
    /// </summary>
    public StorageReference GetReference(string location) =>
        location.StartsWith("gs://", StringComparison.OrdinalIgnoreCase) || location.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || location.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? StorageReference.Parse(location)
            : new StorageReference(Options.DefaultBucket, location.TrimStart('/'));

    // Run on the pool from the first line: a pooled connection could otherwise deliver the first progress
    // report synchronously on the caller's (main) thread.
    public Task<StorageObjectMetadata> PutFileAsync(StorageReference target, string localPath, string? contentType = null,
        Action<TransferProgress>? progress = null, CancellationToken ct = default, UploadResumption? resumption = null) =>
        Task.Run(() => PutFileOnPoolAsync(target, localPath, contentType, progress, ct, resumption), ct);

    /// <summary>
    /// The size picks the route: with the default limit of 1048576 bytes, a file of exactly that
    /// size goes up in one request, and one byte more opens a resumable session. The resumption
    /// argument plays no part in a simple upload.
    /// </summary>
    private async Task<StorageObjectMetadata> PutFileOnPoolAsync(StorageReference target, string localPath, string? contentType,
        Action<TransferProgress>? progress, CancellationToken ct, UploadResumption? resumption)
    {
        localPath = LocalFile.PathOf(localPath);
        // A folder or a missing path has Exists false, so it fails here before any request is
        // sent.
        var size = new FileInfo(localPath) is { Exists: true } f ? f.Length : throw new FileNotFoundException("The file to upload does not exist.", localPath);
        contentType ??= ContentTypes.ForFile(localPath);
        var reporter = new ProgressReporter(size, progress);
        var metadata = await Unreachable(size <= Options.SimpleUploadMaxBytes
            ? SimpleUploadAsync(target, localPath, size, contentType, reporter, ct)
            : new ResumableUpload(this, target, localPath, size, contentType, reporter, resumption).RunAsync(ct), ct).ConfigureAwait(false);
        // An empty file sends no block, and a resumed session may find the object already stored;
        // this report still brings both to the full size.
        reporter.Report(size);
        return metadata;
    }

    public async Task<StorageObjectMetadata> GetMetadataAsync(StorageReference target, CancellationToken ct = default)
    {
        using var response = await Unreachable(SendAsync(new HttpRequestMessage(HttpMethod.Get, ObjectUri(target)), ct), ct).ConfigureAwait(false);
        return await MetadataOrThrowAsync(response, ct).ConfigureAwait(false);
    }

    public Task DownloadToFileAsync(StorageReference target, string localPath, Action<TransferProgress>? progress = null, CancellationToken ct = default) =>
        Task.Run(() => DownloadOnPoolAsync(target, localPath, progress, ct), ct);

    /// <summary>
    /// Writes to a temporary file, checks length and MD5, and only then moves it over the target,
    /// so a failed or cancelled download leaves an existing file as it was.
    /// </summary>
    private async Task DownloadOnPoolAsync(StorageReference target, string localPath, Action<TransferProgress>? progress, CancellationToken ct)
    {
        localPath = LocalFile.PathOf(localPath);
        var request = new HttpRequestMessage(HttpMethod.Get, ObjectUri(target, "?alt=media"));
        // Returning at the headers lets the loop below stream the body; otherwise HttpClient would
        // buffer the whole object in memory before the first progress report.
        using var response = await Unreachable(SendAsync(request, ct, HttpCompletionOption.ResponseHeadersRead), ct).ConfigureAwait(false);
        await ThrowIfFailedAsync(response, ct).ConfigureAwait(false);
        var total = response.Content.Headers.ContentLength ?? 0;
        var reporter = new ProgressReporter(total, progress);
        var folder = Path.GetDirectoryName(Path.GetFullPath(localPath))!;
        Directory.CreateDirectory(folder);
        // The temporary file sits in the target's own folder so that the final move is a rename
        // within one volume, and the GUID keeps parallel downloads to the same path apart.
        var temp = Path.Combine(folder, "." + Path.GetFileName(localPath) + "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            long received = 0;
            await using (var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous))
            {
                // This is the only file buffer in play: the size of 1 given to the FileStream
                // turns its own buffering off.
                var buffer = new byte[256 * 1024];
                int n;
                while ((n = await body.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false);
                    md5.AppendData(buffer, 0, n);
                    received += n;
                    reporter.Report(received);
                }
                // The bytes must reach the disk before the rename, or a power cut could leave the
                // final name on an incomplete file.
                file.Flush(flushToDisk: true);
            }
            // A reply without a declared length skips this check.
            if (response.Content.Headers.ContentLength is { } expected && expected != received)
                throw new StorageException(0, $"The download ended after {received} of {expected} bytes.");
            // The hash was built block by block during the loop, so the file is not read again.
            // When the reply carries no MD5, nothing is compared.
            if (ExpectedMd5(response) is { } hash && hash != Convert.ToBase64String(md5.GetHashAndReset()))
                throw new StorageException(0, "The downloaded bytes do not match the object's checksum.");
            // The inner block has closed the file by now; it was opened with FileShare.None, and
            // an open handle could block the move.
            File.Move(temp, localPath, overwrite: true);
            reporter.Report(total);
        }
        finally
        {
            // After a successful move the temporary name no longer exists, and File.Delete ignores
            // a missing file.
            File.Delete(temp);
        }
    }

    public async Task DeleteAsync(StorageReference target, CancellationToken ct = default)
    {
        using var response = await Unreachable(SendAsync(new HttpRequestMessage(HttpMethod.Delete, ObjectUri(target)), ct), ct).ConfigureAwait(false);
        await ThrowIfFailedAsync(response, ct).ConfigureAwait(false);
    }

    public void Dispose()
    {
        if (_ownsHttp) _http.Dispose();
    }

    /// <summary>
    /// Lets HttpRequestException through unwrapped, because ResumableUpload retries on that type
    /// and a StorageException would end its loop. The token is fetched per request, so a long
    /// upload picks up a renewed one at its next chunk. The caller disposes the response.
    /// </summary>
    internal async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct, HttpCompletionOption completion = HttpCompletionOption.ResponseContentRead)
    {
        if (Options.AccessToken() is { Length: > 0 } token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await _http.SendAsync(request, completion, ct).ConfigureAwait(false);
    }

    internal Uri UploadUri(StorageReference target, string protocol) =>
        new(BucketBase(target) + "o?uploadType=" + protocol + "&name=" + Uri.EscapeDataString(target.Name));

    internal static async Task<StorageObjectMetadata> MetadataOrThrowAsync(HttpResponseMessage response, CancellationToken ct)
    {
        await ThrowIfFailedAsync(response, ct).ConfigureAwait(false);
        return StorageObjectMetadata.Parse(await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false));
    }

    /// <summary>
    /// Keeps the HTTP status in the exception because callers branch on it: ResumableUpload treats
    /// 404, 410 and 400 as a lost session.
    /// </summary>
    internal static async Task ThrowIfFailedAsync(HttpResponseMessage response, CancellationToken ct)
    {
        if (response.IsSuccessStatusCode) return;
        var body = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
        throw new StorageException((int)response.StatusCode, ErrorReply.Message(body, response.ReasonPhrase));
    }

    private async Task<StorageObjectMetadata> SimpleUploadAsync(StorageReference target, string path, long size, string contentType, ProgressReporter reporter, CancellationToken ct)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, UploadUri(target, "media"))
        {
            Content = new FileRangeContent(path, 0, size, contentType, reporter.Report),
        };
        // The checksum travels as a header, so the file is read once in full here and a second
        // time when the body is sent.
        request.Headers.Add("X-Goog-Hash", "md5=" + await FileChecksum.Md5Async(path, ct).ConfigureAwait(false));
        using var response = await SendAsync(request, ct).ConfigureAwait(false);
        return await MetadataOrThrowAsync(response, ct).ConfigureAwait(false);
    }

    /// <summary>Callers see one exception type for every storage failure, a host that cannot be reached included.</summary>
    private static async Task<T> Unreachable<T>(Task<T> work, CancellationToken ct)
    {
        try
        {
            return await work.ConfigureAwait(false);
        }
        catch (HttpRequestException e) when (!ct.IsCancellationRequested)
        {
            // Status 0 marks a failure without a server reply. A StorageException from the work
            // passes through unchanged, as does cancellation.
            throw new StorageException(0, "The storage host could not be reached: " + e.Message, e);
        }
    }

    /// <summary>
    /// The name must stay one path segment, so its slashes are escaped: "rec/1.mp4" in bucket
    /// "zelvora" ends in "v0/b/zelvora/o/rec%2F1.mp4".
    /// </summary>
    private Uri ObjectUri(StorageReference target, string query = "") =>
        new(BucketBase(target) + "o/" + Uri.EscapeDataString(target.Name) + query);

    /// <summary>
    /// A host carried by the reference wins over the configured one.
    /// </summary>
    internal Uri HostOf(StorageReference target) => target.Host ?? Options.Host;

    private string BucketBase(StorageReference target)
    {
        var host = HostOf(target).ToString();
        if (!host.EndsWith('/')) host += "/";
        return host + "v0/b/" + Uri.EscapeDataString(target.Bucket) + "/";
    }

    /// <summary>
    /// The header may list several hashes: from "crc32c=x, md5=y" this returns "y". Null means the
    /// server gave no MD5.
    /// </summary>
    private static string? ExpectedMd5(HttpResponseMessage response) =>
        response.Headers.TryGetValues("X-Goog-Hash", out var values)
            ? values.SelectMany(v => v.Split(',')).Select(v => v.Trim()).FirstOrDefault(v => v.StartsWith("md5=", StringComparison.Ordinal))?[4..]
            : null;
}
