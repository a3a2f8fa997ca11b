/*
 * Serves resumable uploads over HTTP, keeping the bytes in one file per upload and the progress in
 * a database row. Create checks the hosting token and calls StartAsync, which makes the file and
 * the row; Head reports the recorded offset, Patch appends through AppendAsync and records the new
 * offset, and Terminate removes both. Patch and Terminate hold the same lock for an id, so they
 * never work on one upload at once. The recorded offset is the authority: bytes in the file beyond
 * it are discarded at the next append.
 */
using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Operators;

namespace Zelvora.Server.VideoHosting;

/// <summary>
/// The tus 1.0.0 resumable upload endpoint: creation (with a hosting token), offset query, append and termination.
/// After creation the upload's unguessable address is what allows the rest, as the protocol's clients expect.
/// </summary>
internal static class TusEndpoints
{
    public const string Version = "1.0.0";
    public const string OffsetContentType = "application/offset+octet-stream";

    public static void Map(RouteGroupBuilder tus)
    {
        tus.MapMethods("/", ["OPTIONS"], Options);
        tus.MapMethods("/{id}", ["OPTIONS"], Options);
        tus.MapPost("/", Create);
        tus.MapMethods("/{id}", ["HEAD"], Head);
        tus.MapPatch("/{id}", Patch);
        tus.MapDelete("/{id}", Terminate);
    }

    private static IResult Options(HttpContext http)
    {
        var h = http.Response.Headers;
        h["Tus-Version"] = Version;
        h["Tus-Extension"] = "creation,termination";
        // 5 GiB, sent as 5368709120; Create refuses a larger declared length with 413.
        h["Tus-Max-Size"] = TusFiles.MaxUploadBytes.ToString(CultureInfo.InvariantCulture);
        return Results.NoContent();
    }

    private static async Task<IResult> Create(HttpContext http, ZelvoraDb db, TusFiles files, TimeProvider time, CancellationToken ct)
    {
        if (Precondition(http) is { } refused) return refused;
        if (await HostingAuth.TokenAsync(http, db, ct) is null) return Results.Text("A hosting access token is needed.", statusCode: StatusCodes.Status401Unauthorized);
        // NumberStyles.None accepts digits only, so a missing header, "-1", "+5" and "1,000" all
        // fail here and the length can't be negative.
        if (!long.TryParse(http.Request.Headers["Upload-Length"], NumberStyles.None, CultureInfo.InvariantCulture, out var length))
        {
            return Results.Text("Upload-Length is needed (deferred lengths are not supported).", statusCode: StatusCodes.Status400BadRequest);
        }

        if (length > TusFiles.MaxUploadBytes) return Results.Text("The upload is larger than this server takes.", statusCode: StatusCodes.Status413PayloadTooLarge);
        var metadata = http.Request.Headers["Upload-Metadata"].ToString();
        if (metadata.Length > FieldLimits.LongText) return Results.Text("Upload-Metadata is too long.", statusCode: StatusCodes.Status400BadRequest);
        var upload = await StartAsync(db, files, length, metadata, time, ct);
        // The trailing slash makes Uri resolution append the id: "/videohosting/tus/" plus the id
        // gives "/videohosting/tus/{id}". Without it the id would replace "tus".
        http.Response.Headers.Location = new Uri(new Uri(http.Request.Scheme + "://" + http.Request.Host + http.Request.PathBase + http.Request.Path.Value!.TrimEnd('/') + "/"), upload.Id).AbsoluteUri;
        return Results.StatusCode(StatusCodes.Status201Created);
    }

    /// <summary>Records a new upload and its empty file; the create endpoint of the hosting API uses it too.</summary>
    public static async Task<TusUpload> StartAsync(ZelvoraDb db, TusFiles files, long length, string metadata, TimeProvider time, CancellationToken ct)
    {
        var upload = new TusUpload { Id = TusFiles.NewId(), Length = length, Metadata = metadata, CreatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds() };
        // The file comes before the row, so a failed write leaves no recorded upload behind.
        await File.WriteAllBytesAsync(files.PathOf(upload.Id), [], ct);
        // An empty upload has nothing to append, so it is complete from the start without any
        // PATCH.
        if (length == 0) upload.CompletedAtMs = upload.CreatedAtMs;
        db.TusUploads.Add(upload);
        await db.SaveChangesAsync(ct);
        return upload;
    }

    private static async Task<IResult> Head(string id, HttpContext http, ZelvoraDb db, CancellationToken ct)
    {
        if (Precondition(http) is { } refused) return refused;
        // A cached answer would give a stale offset to resume from. Set before the lookup, so the
        // 404 carries it too.
        http.Response.Headers.CacheControl = "no-store";
        // Read without the lock: during a running PATCH this gives the offset saved before it.
        var upload = TusFiles.IsId(id) ? await db.TusUploads.AsNoTracking().FirstOrDefaultAsync(u => u.Id == id, ct) : null;
        if (upload is null) return Results.NotFound();
        http.Response.Headers["Upload-Offset"] = upload.Offset.ToString(CultureInfo.InvariantCulture);
        http.Response.Headers["Upload-Length"] = upload.Length.ToString(CultureInfo.InvariantCulture);
        // Uploads started by the hosting API have empty metadata, and for them the header is left
        // out.
        if (upload.Metadata.Length > 0) http.Response.Headers["Upload-Metadata"] = upload.Metadata;
        return Results.Ok();
    }

    private static async Task<IResult> Patch(string id, HttpContext http, ZelvoraDb db, TusFiles files, TimeProvider time)
    {
        if (Precondition(http) is { } refused) return refused;
        var ct = http.RequestAborted;
        if (!string.Equals(http.Request.ContentType, OffsetContentType, StringComparison.OrdinalIgnoreCase))
        {
            return Results.StatusCode(StatusCodes.Status415UnsupportedMediaType);
        }

        if (!long.TryParse(http.Request.Headers["Upload-Offset"], NumberStyles.None, CultureInfo.InvariantCulture, out var offset))
        {
            return Results.Text("Upload-Offset is needed.", statusCode: StatusCodes.Status400BadRequest);
        }

        // Only 32 lowercase hex characters get past here, so the id that names the lock and the
        // file can't hold path separators.
        if (!TusFiles.IsId(id)) return Results.NotFound();
        // A resumed upload may arrive while the server still drains the request the drop cut; it waits its turn.
        using var held = await files.Locks.LockAsync("tus", id, ct);
        // Read only once the lock is held, so the offset includes what an earlier PATCH of this
        // upload saved. The lock lasts until the method returns, past the save below.
        var upload = await db.TusUploads.FirstOrDefaultAsync(u => u.Id == id, ct);
        if (upload is null) return Results.NotFound();
        // An append must start exactly at the recorded offset. If 300 is recorded and the client
        // sends 500, nothing is written and the 409 carries 300.
        if (offset != upload.Offset)
        {
            http.Response.Headers["Upload-Offset"] = upload.Offset.ToString(CultureInfo.InvariantCulture);
            return Results.Conflict();
        }

        var (written, overLength) = await AppendAsync(files.PathOf(id), upload, http.Request.Body, ct);
        upload.Offset = written;
        // Keeps the first completion time when a further PATCH arrives at the full offset.
        if (upload.Offset == upload.Length) upload.CompletedAtMs ??= time.GetUtcNow().ToUnixTimeMilliseconds();
        // Saved even when the client went away, so that its next offset query resumes after what did arrive.
        await db.SaveChangesAsync(CancellationToken.None);
        http.Response.Headers["Upload-Offset"] = upload.Offset.ToString(CultureInfo.InvariantCulture);
        return overLength
            ? Results.Text("The body runs past the upload's declared length.", statusCode: StatusCodes.Status413PayloadTooLarge)
            : Results.NoContent();
    }

    /// <summary>Appends the body after the recorded offset and returns how far the file is durably written.</summary>
    private static async Task<(long Written, bool OverLength)> AppendAsync(string path, TusUpload upload, Stream body, CancellationToken ct)
    {
        await using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 0, FileOptions.Asynchronous);
        // Bytes past the recorded offset were never confirmed (a crash between write and record): drop them.
        file.SetLength(upload.Offset);
        file.Seek(upload.Offset, SeekOrigin.Begin);
        // Bytes still missing. With length 10 and offset 6 there is room for 4: a read of 8 writes
        // 4 and sets over, so Patch records offset 10, marks the upload complete and still answers
        // 413.
        var room = upload.Length - upload.Offset;
        var buffer = new byte[256 * 1024];
        var over = false;
        try
        {
            int read;
            while ((read = await body.ReadAsync(buffer, ct)) > 0)
            {
                var take = (int)Math.Min(read, room);
                // Not cancellable, so bytes already taken from the body still reach the file when
                // the client disconnects.
                await file.WriteAsync(buffer.AsMemory(0, take), CancellationToken.None);
                room -= take;
                if (take < read)
                {
                    over = true;
                    break;
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StackOverflowException)
        {
            // However the read ended (a cut connection, a reset, a body cut short), what arrived is kept.
        }

        // Must happen before Patch saves the offset; otherwise a crash could leave the row
        // claiming bytes the disk never got.
        file.Flush(flushToDisk: true);
        return (file.Length, over);
    }

    private static async Task<IResult> Terminate(string id, HttpContext http, ZelvoraDb db, TusFiles files, CancellationToken ct)
    {
        if (Precondition(http) is { } refused) return refused;
        if (!TusFiles.IsId(id)) return Results.NotFound();
        using var held = await files.Locks.LockAsync("tus", id, ct);
        // Runs at once in the database and returns the number of deleted rows, so 0 means an
        // unknown id. A PATCH waiting for the lock then finds no row and stops before AppendAsync
        // could create the file again.
        if (await db.TusUploads.Where(u => u.Id == id).ExecuteDeleteAsync(ct) == 0) return Results.NotFound();
        File.Delete(files.PathOf(id));
        return Results.NoContent();
    }

    /// <summary>Every request but OPTIONS names the protocol version; the answer always does.</summary>
    private static IResult? Precondition(HttpContext http)
    {
        // Set before the check, so refusals carry it as well. Null means the request may go on; a
        // missing or different version gives 412 with the supported one.
        http.Response.Headers["Tus-Resumable"] = Version;
        if (http.Request.Headers["Tus-Resumable"].ToString() == Version) return null;
        http.Response.Headers["Tus-Version"] = Version;
        return Results.StatusCode(StatusCodes.Status412PreconditionFailed);
    }
}
