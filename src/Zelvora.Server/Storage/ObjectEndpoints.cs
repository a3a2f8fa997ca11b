/*
 * Answers reads and deletes of a single object over HTTP. Both handlers take the name from the
 * request path, refuse unserved buckets and invalid names, and settle the caller's right to the
 * object before touching its bytes. DiskObjectStore does no ownership check on a read or delete,
 * so the checks here must come before its calls.
 */
using Microsoft.Net.Http.Headers;

namespace Zelvora.Server.Storage;

/// <summary>GET (metadata, or the bytes with alt=media, ranges included) and DELETE of one object.</summary>
internal static class ObjectEndpoints
{
    public static async Task<IResult> GetAsync(string bucket, HttpContext context, DiskObjectStore store, StorageCallers callers)
    {
        var name = StorageRequest.ObjectNameFromPath(context);
        if (!store.ServesBucket(bucket) || name is null) return StorageErrors.NotFound();
        if (ObjectName.Validate(name) is { } error) return StorageErrors.BadRequest(error);

        var info = await store.GetInfoAsync(bucket, name, context.RequestAborted);
        // Names in public folders skip the token. Elsewhere the caller is checked before a missing
        // object is reported, so a request without a user gets 401 whether or not the object
        // exists.
        if (!ObjectName.IsPublic(name))
        {
            var user = await callers.UserIdAsync(context);
            if (user is null) return StorageErrors.Unauthenticated();
            if (info is not null && info.OwnerUserId != user) return StorageErrors.Forbidden();
        }
        if (info is null) return StorageErrors.NotFound();

        var headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.ContentSecurityPolicy = StoredTypes.ContentSecurityPolicy;
        if (!context.Request.Query["alt"].ToString().Equals("media", StringComparison.Ordinal)) return ObjectMetadata.Reply(info);
        var stream = await store.OpenReadAsync(bucket, name, ct: context.RequestAborted);
        // The object can be deleted between the metadata lookup and this open, so null is still
        // possible here.
        if (stream is null) return StorageErrors.NotFound();
        headers["X-Goog-Hash"] = "md5=" + info.Md5Hash;
        headers.ContentDisposition = StoredTypes.Disposition(name, info.ContentType);
        // Range processing needs a seekable stream, which OpenReadAsync gives because no offset or
        // length was passed.
        return Results.Stream(stream, StoredTypes.Served(name, info.ContentType), lastModified: info.Updated, entityTag: new EntityTagHeaderValue($"\"{info.Md5Hash}\""), enableRangeProcessing: true);
    }

    public static async Task<IResult> DeleteAsync(string bucket, HttpContext context, DiskObjectStore store, StorageCallers callers)
    {
        var name = StorageRequest.ObjectNameFromPath(context);
        if (!store.ServesBucket(bucket) || name is null) return StorageErrors.NotFound();
        if (ObjectName.Validate(name) is { } error) return StorageErrors.BadRequest(error);
        var user = await callers.UserIdAsync(context);
        if (user is null) return StorageErrors.Unauthenticated();
        var info = await store.GetInfoAsync(bucket, name, context.RequestAborted);
        if (info is null) return StorageErrors.NotFound();
        // Public folders get no exception here. An object the server stored without an owner has a
        // null id, which equals no user's, so it is refused too.
        if (info.OwnerUserId != user) return StorageErrors.Forbidden();
        await store.DeleteAsync(bucket, name, context.RequestAborted);
        return Results.NoContent();
    }
}
