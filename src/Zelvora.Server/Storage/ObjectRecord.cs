/*
 * Holds an object's metadata as saved in its JSON file. The store writes it with ToJson after the
 * bytes are in place, and gets it back through Read; ToInfo adds the bucket and name, which the
 * file does not hold.
 */
using System.Text.Json;

namespace Zelvora.Server.Storage;

/// <summary>What the store keeps beside each object's bytes.</summary>
internal sealed record ObjectRecord(
    long Size,
    string ContentType,
    string Md5Hash,
    DateTimeOffset TimeCreated,
    DateTimeOffset Updated,
    long Generation,
    int? OwnerUserId)
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

    /// <summary>
    /// A missing, unreadable or malformed file gives null, which DiskObjectStore's lookups treat as
    /// no object.
    /// </summary>
    public static ObjectRecord? Read(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<ObjectRecord>(File.ReadAllBytes(path), Json);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public StoredObjectInfo ToInfo(string bucket, string name) =>
        new(bucket, name, Size, ContentType, Md5Hash, TimeCreated, Updated, Generation, OwnerUserId);
}
