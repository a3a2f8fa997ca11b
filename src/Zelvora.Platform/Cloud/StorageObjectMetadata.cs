/*
 * Turns an object's metadata JSON into an immutable record, reading each member leniently so that
 * an absent or unreadable one becomes an empty string, 0 or the default date.
 */
using System.Globalization;
using System.Text.Json;

namespace Zelvora.Platform.Cloud;

public sealed record StorageObjectMetadata(
    string Bucket,
    string Name,
    long Size,
    string ContentType,
    string Md5Hash,
    DateTimeOffset TimeCreated,
    DateTimeOffset Updated,
    string Generation)
{
    /// <summary>Reads the protocol's metadata JSON, where sizes and generations are decimal strings.</summary>
    public static StorageObjectMetadata Parse(string json)
    {
        // Malformed JSON still throws here; the values read below are strings and structs, so they
        // outlive the disposed document.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // NumberStyles.None takes digits only: "1024" gives 1024, while "-1", " 5" or an overflow
        // gives 0.
        return new StorageObjectMetadata(
            Text(root, "bucket"),
            Text(root, "name"),
            long.TryParse(Text(root, "size"), NumberStyles.None, CultureInfo.InvariantCulture, out var size) ? size : 0,
            Text(root, "contentType"),
            Text(root, "md5Hash"),
            Stamp(root, "timeCreated"),
            Stamp(root, "updated"),
            Text(root, "generation"));
    }

    /// <summary>
    /// A number keeps its raw text, so 12 and "12" both give "12".
    /// </summary>
    private static string Text(JsonElement root, string member) =>
        root.TryGetProperty(member, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        } : "";

    /// <summary>
    /// A time without an offset is read as UTC.
    /// </summary>
    private static DateTimeOffset Stamp(JsonElement root, string member) =>
        DateTimeOffset.TryParse(Text(root, member), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) ? t : default;
}
