/*
 * Appends one request body to the part file of a resumable session and keeps the session's running
 * MD5 in step. AppendAsync opens the part, works out how much of the body was sent before and
 * hands over to CopyAsync, which reads, skips, checks the limit, writes and then hashes chunk by
 * chunk. HashedBytes tells UploadSession.FinalMd5Async whether that running hash covers the whole
 * part or has to be rebuilt from disk.
 */
using System.Buffers;
using Microsoft.AspNetCore.Connections;

namespace Zelvora.Server.Storage;

/// <summary>
/// Appends a request's bytes to a session's part file. Every byte that arrived counts, even when the connection
/// drops half way, so the client resends only what was still in flight.
/// </summary>
internal static class SessionWriter
{
    private const int BufferBytes = 1 << 20;

    /// <returns>False when the client went away while sending.</returns>
    public static async Task<bool> AppendAsync(HttpContext context, DiskObjectStore store, UploadSession session, long offset)
    {
        var body = context.Request.Body;
        // Set before the first read, because the web server locks the limit once the body is being
        // read.
        StorageRequest.AllowBody(context, store.MaxObjectBytes + ResumableEndpoints.Granularity);
        var limit = Math.Min(store.MaxObjectBytes, session.Details.DeclaredSize ?? long.MaxValue);
        // Buffer size 1 turns off FileStream's own buffering, so a finished write already shows in
        // the file length that the next request resumes from.
        await using var part = new FileStream(session.PartPath, FileMode.Open, FileAccess.Write, FileShare.Read, 1, FileOptions.Asynchronous);
        var received = part.Length;
        part.Seek(received, SeekOrigin.Begin);
        // The hash can only go on if it covers exactly the bytes on disk. After a restart
        // HashedBytes is 0 while the part may hold 1000 bytes, so -1 stops hashing and
        // finalisation rereads the file.
        if (session.HashedBytes != received) session.HashedBytes = -1;

        var buffer = ArrayPool<byte>.Shared.Rent(BufferBytes);
        try
        {
            return await CopyAsync(body, part, buffer, session, store, received, received - offset, limit);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// With 1000 bytes on disk and offset 800, skip is 200: a first read of 150 is dropped whole,
    /// the next read of 300 loses 50 and appends 250.
    /// </summary>
    private static async Task<bool> CopyAsync(Stream body, FileStream part, byte[] buffer, UploadSession session, DiskObjectStore store, long received, long skip, long limit)
    {
        while (true)
        {
            int n;
            try
            {
                // No request token here or in the write, so a chunk that has been read is still
                // stored when the client disconnects.
                n = await body.ReadAsync(buffer, CancellationToken.None);
            }
            catch (Exception e) when (IsClientGone(e))
            {
                return false;
            }
            if (n == 0) return true;
            var start = 0;
            if (skip > 0)
            {
                // The client resent bytes that had already arrived.
                start = (int)Math.Min(skip, n);
                skip -= start;
            }
            var count = n - start;
            if (count == 0) continue;
            // Checked before writing, so a refused chunk leaves no bytes in the part; reaching the
            // limit exactly is accepted.
            if (received + count > limit)
            {
                // A limit below the server's maximum can only come from the declared size, which
                // decides the message.
                if (limit < store.MaxObjectBytes)
                    throw new ObjectStoreRefusal(RefusalKind.BadRequest, $"The upload sends more than the {limit} bytes it declared.");
                throw store.TooLarge();
            }
            await part.WriteAsync(buffer.AsMemory(start, count), CancellationToken.None);
            if (session.HashedBytes >= 0)
            {
                // Hashed after the write: if the write throws, HashedBytes stays behind the file
                // length or equal to it, never ahead.
                session.Md5.AppendData(buffer, start, count);
                session.HashedBytes += count;
            }
            received += count;
        }
    }

    /// <summary>
    /// Applied to the body read alone, so an IOException from writing the part reaches the caller
    /// instead of passing for a lost client.
    /// </summary>
    private static bool IsClientGone(Exception e) =>
        e is IOException or ConnectionResetException or OperationCanceledException or BadHttpRequestException { StatusCode: StatusCodes.Status400BadRequest };
}
