namespace Zelvora.Server.Storage;

/// <param name="Md5Hash">Base64 of the MD5 digest of the content.</param>
/// <param name="OwnerUserId">The user whose token wrote the object; null for objects the server wrote itself.</param>
public sealed record StoredObjectInfo(
    string Bucket,
    string Name,
    long Size,
    string ContentType,
    string Md5Hash,
    DateTimeOffset TimeCreated,
    DateTimeOffset Updated,
    long Generation,
    int? OwnerUserId);
