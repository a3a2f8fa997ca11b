using System.Globalization;
using System.Net;
using System.Text;

namespace Zelvora.Platform.Cloud;

/// <summary>
/// One resumable transfer: a session is started (or an earlier run's is taken up), the file goes up in chunks at
/// offsets, and when a request fails the session is queried and the transfer continues from the bytes the server
/// holds, so at most the chunk in flight is sent again. The file's MD5, worked out beside the transfer, goes with the
/// finalising request; a server that finds other bytes drops the session and the transfer starts once more.
/// </summary>
internal sealed class ResumableUpload(CloudStorageClient client, StorageReference target, string path, long size, string contentType, ProgressReporter reporter, UploadResumption? resumption)
{
    private const int Granularity = 256 * 1024;

    // A second mismatch means the file itself changes under the upload: starting again would not help.
    private const int MaxRestarts = 1;

    private Uri? _session;
    private int _failuresInARow;
    private Task<string>? _md5;
    private long _resumeAt;

    public async Task<StorageObjectMetadata> RunAsync(CancellationToken ct)
    {
        _md5 = Task.Run(() => FileChecksum.Md5Async(path, ct), ct);
        if (resumption?.Session is { Length: > 0 } earlier && await TakeUpAsync(earlier, ct).ConfigureAwait(false) is { } done) return done;
        for (var restarts = 0; ; restarts++)
        {
            if (_session is null)
            {
                _session = await StartAsync(ct).ConfigureAwait(false);
                if (resumption is not null) await resumption.SessionChanged(_session.PathAndQuery).ConfigureAwait(false);
            }
            try
            {
                return await SendAllAsync(ct).ConfigureAwait(false);
            }
            catch (ChecksumMismatch) when (restarts < MaxRestarts)
            {
                _session = null;
                _resumeAt = 0;
                _failuresInARow = 0;
                if (resumption is not null) await resumption.SessionChanged(null).ConfigureAwait(false);
            }
            catch (ChecksumMismatch e)
            {
                if (resumption is not null) await resumption.SessionChanged(null).ConfigureAwait(false);
                throw new StorageException(400, e.Message);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                await CancelQuietlyAsync().ConfigureAwait(false);
                throw;
            }
        }
    }

    /// <summary>
    /// Goes on with an earlier run's session. A session the server no longer knows may have become the object before
    /// the earlier run could note it: an object with this file's MD5 is taken as done.
    /// <returns>The stored object when nothing is left to send; null to go on from <see cref="_resumeAt"/>, or afresh.</returns>
    private async Task<StorageObjectMetadata?> TakeUpAsync(string earlier, CancellationToken ct)
    {
        _session = new Uri(client.HostOf(target), earlier);
        try
        {
            var (final, received) = await QueryAsync(ct).ConfigureAwait(false);
            if (final is not null) return final;
            _resumeAt = received;
            resumption?.Confirmed?.Invoke(received);
            return null;
        }
        catch (StorageException e) when (e.HttpStatus is 404 or 410 or 400)
        {
            _session = null;
        }
        try
        {
            var stored = await client.GetMetadataAsync(target, ct).ConfigureAwait(false);
            if (stored.Size == size && stored.Md5Hash == await _md5!.ConfigureAwait(false)) return stored;
        }
        catch (StorageException e) when (e.IsNotFound)
        {
        }
        return null;
    }

    private async Task<Uri> StartAsync(CancellationToken ct)
    {
        while (true)
        {
            try
            {
                var request = new HttpRequestMessage(HttpMethod.Post, client.UploadUri(target, "resumable"))
                {
                    Content = new StringContent($"{{\"name\":{System.Text.Json.JsonSerializer.Serialize(target.Name)},\"contentType\":{System.Text.Json.JsonSerializer.Serialize(contentType)}}}", Encoding.UTF8, "application/json"),
                };
                request.Headers.Add("X-Goog-Upload-Protocol", "resumable");
                request.Headers.Add("X-Goog-Upload-Command", "start");
                request.Headers.Add("X-Goog-Upload-Header-Content-Length", size.ToString(CultureInfo.InvariantCulture));
                request.Headers.Add("X-Goog-Upload-Header-Content-Type", contentType);
                using var response = await client.SendAsync(request, ct).ConfigureAwait(false);
                if (IsRetryable(response.StatusCode)) throw new HttpRequestException($"The server answered {(int)response.StatusCode}.");
                await CloudStorageClient.ThrowIfFailedAsync(response, ct).ConfigureAwait(false);
                var url = Header(response, "X-Goog-Upload-URL") ?? throw new StorageException((int)response.StatusCode, "The server opened no upload session.");
                return new Uri(url);
            }
            catch (Exception e) when (IsTransient(e, ct))
            {
                await BackOffAsync(e, ct).ConfigureAwait(false);
            }
        }
    }

    private async Task<StorageObjectMetadata> SendAllAsync(CancellationToken ct)
    {
        var offset = _resumeAt;
        var chunk = Math.Max(Granularity, client.Options.ChunkBytes / Granularity * Granularity);
        while (true)
        {
            try
            {
                var length = Math.Min(chunk, size - offset);
                var last = offset + length == size;
                var start = offset;
                var request = new HttpRequestMessage(HttpMethod.Post, _session)
                {
                    Content = new FileRangeContent(path, offset, length, contentType, sent => reporter.Report(start + sent)),
                };
                request.Headers.Add("X-Goog-Upload-Command", last ? "upload, finalize" : "upload");
                request.Headers.Add("X-Goog-Upload-Offset", offset.ToString(CultureInfo.InvariantCulture));
                if (last) request.Headers.Add("X-Goog-Hash", "md5=" + await _md5!.ConfigureAwait(false));
                using var response = await client.SendAsync(request, ct).ConfigureAwait(false);
                if (last && response.StatusCode == HttpStatusCode.BadRequest && Header(response, "X-Goog-Upload-Status") == "cancelled")
                    throw new ChecksumMismatch(ErrorReply.Message(await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false), response.ReasonPhrase));
                if (await FinalOrNextOffsetAsync(response, ct).ConfigureAwait(false) is { } done) return done;
                _failuresInARow = 0;
                offset = ReceivedOr(response, -1);
                if (offset >= 0) resumption?.Confirmed?.Invoke(offset);
                if (offset >= 0) continue;
                // Without the count in the reply, only the server can say where to go on.
                var (final, received) = await QueryAsync(ct).ConfigureAwait(false);
                if (final is not null) return final;
                offset = received;
                resumption?.Confirmed?.Invoke(offset);
            }
            catch (Exception e) when (IsTransient(e, ct))
            {
                await BackOffAsync(e, ct).ConfigureAwait(false);
                var (final, received) = await QueryAsync(ct).ConfigureAwait(false);
                if (final is not null) return final;
                offset = received;
            }
        }
    }

    /// <summary>Asks the server how far the session got, retrying until it answers or the attempts run out.</summary>
    private async Task<(StorageObjectMetadata? Final, long Received)> QueryAsync(CancellationToken ct)
    {
        while (true)
        {
            try
            {
                var request = new HttpRequestMessage(HttpMethod.Post, _session);
                request.Headers.Add("X-Goog-Upload-Command", "query");
                using var response = await client.SendAsync(request, ct).ConfigureAwait(false);
                if (IsRetryable(response.StatusCode)) throw new HttpRequestException($"The server answered {(int)response.StatusCode}.");
                if (Header(response, "X-Goog-Upload-Status") == "final")
                    return (await CloudStorageClient.MetadataOrThrowAsync(response, ct).ConfigureAwait(false), size);
                await CloudStorageClient.ThrowIfFailedAsync(response, ct).ConfigureAwait(false);
                return (null, ReceivedOr(response, -1) is var r and >= 0 ? r : throw new StorageException((int)response.StatusCode, "The server did not say how much of the upload it holds."));
            }
            catch (Exception e) when (IsTransient(e, ct))
            {
                await BackOffAsync(e, ct).ConfigureAwait(false);
            }
        }
    }

    /// <returns>The object's metadata once the session is final; null while it stays active.</returns>
    private static async Task<StorageObjectMetadata?> FinalOrNextOffsetAsync(HttpResponseMessage response, CancellationToken ct)
    {
        if (IsRetryable(response.StatusCode) || response.StatusCode == HttpStatusCode.BadRequest && Header(response, "X-Goog-Upload-Status") == "active")
            throw new HttpRequestException($"The server answered {(int)response.StatusCode}; the upload continues from what it holds.");
        if (Header(response, "X-Goog-Upload-Status") == "final") return await CloudStorageClient.MetadataOrThrowAsync(response, ct).ConfigureAwait(false);
        await CloudStorageClient.ThrowIfFailedAsync(response, ct).ConfigureAwait(false);
        return null;
    }

    private async Task BackOffAsync(Exception cause, CancellationToken ct)
    {
        _failuresInARow++;
        if (_failuresInARow >= client.Options.MaxAttempts)
            throw new StorageException(0, $"The upload failed after {_failuresInARow} attempts: {cause.Message}", cause);
        var delay = client.Options.RetryDelay * Math.Pow(2, _failuresInARow - 1);
        await Task.Delay(delay, ct).ConfigureAwait(false);
    }

    private async Task CancelQuietlyAsync()
    {
        if (_session is null) return;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            var request = new HttpRequestMessage(HttpMethod.Post, _session);
            request.Headers.Add("X-Goog-Upload-Command", "cancel");
            using var _ = await client.SendAsync(request, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            // The session expires on the server by itself.
        }
    }

    private sealed class ChecksumMismatch(string message) : Exception(message);

    private static bool IsTransient(Exception e, CancellationToken ct) =>
        !ct.IsCancellationRequested && e is HttpRequestException or IOException or OperationCanceledException;

    // A 400 with an active session means an offset the server disagrees with; the query settles it.
    private static bool IsRetryable(HttpStatusCode status) =>
        status is HttpStatusCode.RequestTimeout or HttpStatusCode.Conflict or HttpStatusCode.TooManyRequests || (int)status >= 500;

    private static long ReceivedOr(HttpResponseMessage response, long fallback) =>
        long.TryParse(Header(response, "X-Goog-Upload-Size-Received"), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static string? Header(HttpResponseMessage response, string name) =>
        response.Headers.TryGetValues(name, out var values) ? values.FirstOrDefault()?.Trim() : null;
}
