/*
 * Receives new uploads and picks the protocol: resumable requests go to ResumableEndpoints, while
 * multipart and simple ones are handled here. Both of these follow the same path: check name and
 * content type, stream the body to a temp file, compare its MD5 with the declared one, then commit
 * the temp file under the object name. Refusals thrown on the way are turned into replies by the
 * StorageFailures filter around the route.
 */
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Zelvora.Server.Storage;

/// <summary>POST to a bucket's object list: simple (media), multipart and the start of resumable uploads.</summary>
internal static class UploadEndpoints
{
    // Room for multipart boundaries and the metadata part on top of the object itself.
    private const long EnvelopeBytes = 1 << 20;

    public static async Task<IResult> PostAsync(string bucket, HttpContext context, DiskObjectStore store, ResumableUploads uploads, StorageCallers callers)
    {
        if (!store.ServesBucket(bucket)) return StorageErrors.NotFound();
        // Requests for an open session branch off before the sign-in check below; callers is
        // passed along so that CommandAsync can look up the user itself.
        if (context.Request.Query.ContainsKey("upload_id")) return await ResumableEndpoints.CommandAsync(bucket, context, store, uploads, callers);

        var user = await callers.UserIdAsync(context);
        if (user is null) return StorageErrors.Unauthenticated();

        // The header wins over the query. With neither, protocol is an empty string and the
        // Content-Type alone decides between multipart and simple.
        var protocol = StorageRequest.Header(context, "X-Goog-Upload-Protocol") ?? context.Request.Query["uploadType"].ToString();
        if (protocol.Equals("resumable", StringComparison.OrdinalIgnoreCase))
            return await ResumableEndpoints.StartAsync(bucket, context, store, uploads, user.Value);
        if (protocol.Equals("multipart", StringComparison.OrdinalIgnoreCase) || IsMultipart(context.Request.ContentType))
            return await MultipartAsync(bucket, context, store, user.Value);
        return await MediaAsync(bucket, context, store, user.Value);
    }

    private static async Task<IResult> MediaAsync(string bucket, HttpContext context, DiskObjectStore store, int user)
    {
        var name = context.Request.Query["name"].ToString();
        // Name and type are checked before the body is read, so a refused upload leaves no temp
        // file. The call returns nothing that is used here; a refusal arrives as an exception.
        store.EnsureWritable(bucket, name, user);
        var contentType = DiskObjectStore.EnsureStorable(name, context.Request.ContentType ?? "");
        // A chunked body has no ContentLength, and comparing null gives false, so this only turns
        // away early what admits to being too large.
        if (context.Request.ContentLength > store.MaxObjectBytes) throw store.TooLarge();
        StorageRequest.AllowBody(context, store.MaxObjectBytes + EnvelopeBytes);
        var temp = await store.WriteTempAsync(context.Request.Body, context.RequestAborted);
        if (!Checksums.Matches(Checksums.DeclaredMd5(context), temp.Md5Hash)) return Refuse(temp);
        var info = await store.CommitAsync(bucket, name, temp, contentType, user, context.RequestAborted);
        return ObjectMetadata.Reply(info);
    }

    /// <summary>
    /// For a temp file that has not been committed: no rename will move it away, so it is deleted
    /// here.
    /// </summary>
    private static IResult Refuse(TempObject temp)
    {
        DurableFile.DeleteQuietly(temp.Path);
        return StorageErrors.BadRequest(Checksums.Mismatch);
    }

    /// <summary>multipart/related: a JSON metadata part, then the content part.</summary>
    private static async Task<IResult> MultipartAsync(string bucket, HttpContext context, DiskObjectStore store, int user)
    {
        // The boundary may arrive quoted, as in boundary="abc", but the reader needs the bare abc
        // that stands in the body.
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type) || HeaderUtilities.RemoveQuotes(type.Boundary).Value is not { Length: > 0 } boundary)
            return StorageErrors.BadRequest("A multipart upload needs a boundary in its Content-Type.");
        // The length covers the whole envelope, hence the extra 1 MiB: with the default maximum of
        // 524,288,000 bytes, up to 525,336,576 pass.
        if (context.Request.ContentLength > store.MaxObjectBytes + EnvelopeBytes) throw store.TooLarge();
        StorageRequest.AllowBody(context, store.MaxObjectBytes + EnvelopeBytes);
        // BodyLengthLimit counts each section on its own, not the body as a whole.
        var reader = new MultipartReader(boundary, context.Request.Body) { BodyLengthLimit = store.MaxObjectBytes + EnvelopeBytes };

        try
        {
            // Sections are read from one forward-only stream, and moving to the next drains the
            // current one, so the metadata must be parsed before the content part is requested.
            var metadataPart = await reader.ReadNextSectionAsync(context.RequestAborted);
            if (metadataPart is null) return StorageErrors.BadRequest("The multipart upload has no metadata part.");
            UploadMetadata? metadata;
            try
            {
                metadata = await JsonSerializer.DeserializeAsync<UploadMetadata>(metadataPart.Body, StorageJson.Options, context.RequestAborted);
            }
            catch (JsonException)
            {
                return StorageErrors.BadRequest("The metadata part is not valid JSON.");
            }
            // The query's name wins over the metadata's. Metadata is null when the part holds the
            // JSON literal null, and a name missing from both reaches EnsureWritable as an empty
            // string.
            var name = context.Request.Query["name"].ToString() is { Length: > 0 } q ? q : metadata?.Name ?? "";
            store.EnsureWritable(bucket, name, user);

            var content = await reader.ReadNextSectionAsync(context.RequestAborted);
            if (content is null) return StorageErrors.BadRequest("The multipart upload has no content part.");
            // The metadata's type goes before the content part's own header. An empty one counts
            // as missing, so "" in the metadata with image/png on the part gives image/png.
            var contentType = DiskObjectStore.EnsureStorable(name, metadata?.ContentType is { Length: > 0 } m ? m : content.ContentType ?? "");
            var temp = await store.WriteTempAsync(content.Body, context.RequestAborted);
            if (!Checksums.Matches(Checksums.DeclaredMd5(context, metadata?.Md5Hash), temp.Md5Hash)) return Refuse(temp);
            var info = await store.CommitAsync(bucket, name, temp, contentType, user, context.RequestAborted);
            return ObjectMetadata.Reply(info);
        }
        catch (IOException) when (!context.RequestAborted.IsCancellationRequested)
        {
            // The reader found the body's end before the closing boundary: the client sent a cut-off body.
            return StorageErrors.BadRequest("The multipart body ends before its closing boundary.");
        }
    }

    /// <summary>
    /// Only the prefix is compared, because the header also carries parameters such as the
    /// boundary.
    /// </summary>
    private static bool IsMultipart(string? contentType) =>
        contentType is not null && contentType.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase);
}

/// <summary>The metadata a client may send with an upload; members it does not name keep their defaults.</summary>
internal sealed record UploadMetadata(string? Name, string? ContentType, string? Md5Hash = null);
