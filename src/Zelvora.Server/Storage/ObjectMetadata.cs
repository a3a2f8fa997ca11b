/*
 * Shapes a StoredObjectInfo into the JSON that metadata requests and finished uploads answer with.
 * From builds the record and Reply serialises it.
 */
using System.Globalization;

namespace Zelvora.Server.Storage;

/// <summary>An object's metadata as the storage protocol writes it; sizes and generations are decimal strings there.</summary>
internal sealed record ObjectMetadata(
    string Name,
    string Bucket,
    string Generation,
    string Metageneration,
    string ContentType,
    string TimeCreated,
    string Updated,
    string StorageClass,
    string Size,
    string Md5Hash,
    string ContentEncoding,
    string ContentDisposition)
{
    /// <summary>
    /// Type and disposition come from the same StoredTypes calls as the download's headers, so
    /// metadata and download agree.
    /// </summary>
    public static ObjectMetadata From(StoredObjectInfo info) => new(
        info.Name,
        info.Bucket,
        info.Generation.ToString(CultureInfo.InvariantCulture),
        "1",
        StoredTypes.Served(info.Name, info.ContentType),
        Stamp(info.TimeCreated),
        Stamp(info.Updated),
        "STANDARD",
        info.Size.ToString(CultureInfo.InvariantCulture),
        info.Md5Hash,
        "identity",
        StoredTypes.Disposition(info.Name, info.ContentType));

    public static IResult Reply(StoredObjectInfo info) => Results.Json(From(info), StorageJson.Options);

    /// <summary>
    /// The Z is literal text, so the time must be converted to UTC first: 14:05:00.1239 at +02:00
    /// becomes 12:05:00.123Z, with further digits cut off.
    /// </summary>
    private static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
