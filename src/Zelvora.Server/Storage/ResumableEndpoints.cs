/*
 * Runs uploads that span several requests. StartAsync checks the target and opens a session; later
 * requests reach CommandAsync, which finds the session, checks its owner and holds its gate while
 * RunAsync carries out the commands. FinaliseAsync checks size and hash, then has the store commit
 * the part file as the object. A session starts active and ends final or cancelled, and its state
 * and result must change only while the gate is held.
 */
using System.Globalization;
using System.Text.Json;

namespace Zelvora.Server.Storage;

/// <summary>
/// The resumable protocol: "start" opens a session and answers with its address; on that address "upload" sends bytes
/// at an offset, "query" tells how many bytes arrived, "finalize" turns them into the object and "cancel" drops them.
/// </summary>
internal static class ResumableEndpoints
{
    /// <summary>
    /// 262144 bytes, announced to the client at start; nothing in this class checks chunk sizes
    /// against it.
    /// </summary>
    public const int Granularity = 256 * 1024;

    // A request still writing to a session (for example one whose client vanished) gets this long to notice.
    private static readonly TimeSpan BusyWait = TimeSpan.FromSeconds(15);

    public static async Task<IResult> StartAsync(string bucket, HttpContext context, DiskObjectStore store, ResumableUploads uploads, int user)
    {
        if (!HasCommand(context, "start")) return StorageErrors.BadRequest("A resumable upload begins with X-Goog-Upload-Command: start.");
        UploadMetadata? metadata = null;
        // The body is optional. One without a declared length, or above 65536 bytes, is left
        // unread, and the name and type must then come from the query and headers.
        if (context.Request.ContentLength is > 0 and <= 64 * 1024)
        {
            try
            {
                metadata = await JsonSerializer.DeserializeAsync<UploadMetadata>(context.Request.Body, StorageJson.Options, context.RequestAborted);
            }
            catch (JsonException)
            {
                return StorageErrors.BadRequest("The upload's metadata is not valid JSON.");
            }
        }
        // The query's name wins over the body's. With neither, the name is empty and
        // EnsureWritable refuses it.
        var name = context.Request.Query["name"].ToString() is { Length: > 0 } q ? q : metadata?.Name ?? "";
        store.EnsureWritable(bucket, name, user);
        var declared = StorageRequest.LongHeader(context, "X-Goog-Upload-Header-Content-Length");
        // An undeclared length is null, which compares as false and passes.
        if (declared > store.MaxObjectBytes) throw store.TooLarge();
        var contentType = DiskObjectStore.EnsureStorable(name, StorageRequest.Header(context, "X-Goog-Upload-Header-Content-Type") ?? metadata?.ContentType ?? "");

        var session = await uploads.StartAsync(bucket, name, user, contentType, declared, Checksums.DeclaredMd5(context, metadata?.Md5Hash), context.RequestAborted);
        // Built from the address the client used, so a client behind a relay keeps using that relay. The session
        // address goes back only to the caller that chose it.
        var request = context.Request;
        // Escaping keeps the name within one query value: cv_video/a b.mp4 becomes
        // cv_video%2Fa%20b.mp4.
        var url = $"{request.Scheme}://{request.Host}{request.PathBase}/v0/b/{Uri.EscapeDataString(bucket)}/o?name={Uri.EscapeDataString(name)}&upload_id={session.Id}&upload_protocol=resumable";
        var headers = context.Response.Headers;
        headers["X-Goog-Upload-Status"] = "active";
        headers["X-Goog-Upload-URL"] = url;
        headers["X-Goog-Upload-Chunk-Granularity"] = Granularity.ToString(CultureInfo.InvariantCulture);
        return Results.Ok();
    }

    public static async Task<IResult> CommandAsync(string bucket, HttpContext context, DiskObjectStore store, ResumableUploads uploads, StorageCallers callers)
    {
        var session = uploads.Find(context.Request.Query["upload_id"].ToString());
        if (session is null || session.Details.Bucket != bucket) return StorageErrors.Reply(StatusCodes.Status404NotFound, "The upload session does not exist or has expired.");
        // The session address is a secret, but it is the user's token that authorises the bytes behind it.
        var user = await callers.UserIdAsync(context);
        if (user is null) return StorageErrors.Unauthenticated();
        if (user != session.Details.OwnerUserId) return StorageErrors.Forbidden();

        // The wait stays outside the try block: on a timeout or an aborted request the gate was
        // not taken, so it must not be released.
        if (!await session.Gate.WaitAsync(BusyWait, context.RequestAborted))
            return Status(context, session, StorageErrors.Reply(StatusCodes.Status409Conflict, "Another request is still sending bytes to this upload."));
        try
        {
            return await RunAsync(context, store, uploads, session);
        }
        finally
        {
            session.Gate.Release();
        }
    }

    private static async Task<IResult> RunAsync(HttpContext context, DiskObjectStore store, ResumableUploads uploads, UploadSession session)
    {
        // Cancel is looked at before the state, so repeating it is harmless. After a finished
        // upload it changes nothing, and the status header still says final.
        if (HasCommand(context, "cancel"))
        {
            if (session.State == UploadState.Active)
            {
                session.State = UploadState.Cancelled;
                await uploads.DropAsync(session);
            }
            return Status(context, session, Results.Ok());
        }
        // A client that lost the answer to its finalize can send it again and get the same
        // metadata without a second commit.
        if (session.State == UploadState.Final) return Status(context, session, ObjectMetadata.Reply(session.Result!));
        if (session.State == UploadState.Cancelled) return Status(context, session, StorageErrors.Reply(StatusCodes.Status410Gone, "The upload was cancelled."));
        if (HasCommand(context, "query")) return Status(context, session, Results.Ok());

        if (HasCommand(context, "upload"))
        {
            var offset = StorageRequest.LongHeader(context, "X-Goog-Upload-Offset");
            if (offset is null) return Status(context, session, StorageErrors.BadRequest("An upload command needs X-Goog-Upload-Offset."));
            var received = session.Received;
            // Only a gap is refused. With 524288 bytes received, offset 524289 fails here, while
            // 524288 or a lower offset goes on to AppendAsync.
            if (offset > received)
                return Status(context, session, StorageErrors.BadRequest($"The offset {offset} is past the {received} bytes received; query the upload and continue from there."));
            if (!await SessionWriter.AppendAsync(context, store, session, offset.Value)) return Results.Empty;
        }

        // One request may carry both commands: "upload, finalize" appends its bytes above and then
        // goes on to finish. Without finalize the session stays open for the next chunk.
        if (!HasCommand(context, "finalize")) return Status(context, session, Results.Ok());
        return await FinaliseAsync(context, store, uploads, session);
    }

    private static async Task<IResult> FinaliseAsync(HttpContext context, DiskObjectStore store, ResumableUploads uploads, UploadSession session)
    {
        var received = session.Received;
        // A size mismatch leaves the session active, so a client that fell short can still send
        // the rest.
        if (session.Details.DeclaredSize is { } declared && declared != received)
            return Status(context, session, StorageErrors.BadRequest($"The upload declared {declared} bytes but {received} arrived."));
        var md5 = await session.FinalMd5Async(context.RequestAborted);
        var d = session.Details;
        if (!Checksums.Matches(Checksums.DeclaredMd5(context, d.Md5), md5))
        {
            // Bytes that do not hash right cannot be mended by resending a part: the client starts over.
            session.State = UploadState.Cancelled;
            await uploads.DropAsync(session);
            return Status(context, session, StorageErrors.BadRequest(Checksums.Mismatch));
        }
        // CommitAsync renames the part file into place and expects it synced already; without this
        // flush a crash could keep the rename but lose bytes.
        using (var part = new FileStream(session.PartPath, FileMode.Open, FileAccess.ReadWrite)) part.Flush(flushToDisk: true);
        try
        {
            // No cancellation token is passed, so a client that disconnects cannot stop the commit
            // midway. When the reserved size equals the received bytes and is above zero, the
            // commit takes over that reservation; otherwise it reserves the bytes itself.
            session.Result = await store.CommitAsync(d.Bucket, d.Name, new TempObject(session.PartPath, received, md5), d.ContentType, d.OwnerUserId, CancellationToken.None,
                reserved: d.Reserved == received && received > 0);
        }
        catch (ObjectStoreRefusal)
        {
            // The commit has already dropped the bytes and given back what it held; the session cannot be finished any more.
            session.State = UploadState.Cancelled;
            uploads.Close(session);
            throw;
        }
        // Set only after Result is filled, because a final session's Result is returned without a
        // null check.
        session.State = UploadState.Final;
        uploads.Close(session);
        return Status(context, session, ObjectMetadata.Reply(session.Result));
    }

    /// <summary>
    /// Adds the session's state and byte count to a reply, so that even an error tells the client
    /// where to continue. The state is read at the call, so change it first.
    /// </summary>
    private static IResult Status(HttpContext context, UploadSession session, IResult result)
    {
        var headers = context.Response.Headers;
        headers["X-Goog-Upload-Status"] = session.State switch
        {
            UploadState.Final => "final",
            UploadState.Cancelled => "cancelled",
            _ => "active",
        };
        headers["X-Goog-Upload-Size-Received"] = session.Received.ToString(CultureInfo.InvariantCulture);
        return result;
    }

    /// <summary>
    /// The header is a comma-separated list compared without regard to case. A missing header
    /// matches no command.
    /// </summary>
    private static bool HasCommand(HttpContext context, string command) =>
        (StorageRequest.Header(context, "X-Goog-Upload-Command") ?? "")
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Contains(command, StringComparer.OrdinalIgnoreCase);
}
