using System.Security.Cryptography;
using System.Text.Json;

namespace Zelvora.Server.Storage;

internal enum UploadState
{
    Active,
    Final,
    Cancelled,
}

/// <summary>
/// One resumable upload: the bytes received so far in a part file and what the object will be once finalised.
/// Only one request works on a session at a time (<see cref="Gate"/>), so a status query always sees the bytes
/// of a request that ended, however it ended.
/// </summary>
internal sealed class UploadSession(string id, UploadSession.Record record, string partPath)
{
    /// <param name="Reserved">Bytes taken from the owner's quota when the session opened, given back unless it is finalised.</param>
    /// <param name="Md5">The MD5 the client declared at the start; the finalising request may declare it instead.</param>
    public sealed record Record(string Bucket, string Name, int? OwnerUserId, string ContentType, long? DeclaredSize, DateTimeOffset Created, long Reserved = 0, string? Md5 = null);

    public string Id { get; } = id;
    public Record Details { get; } = record;
    public string PartPath { get; } = partPath;
    public SemaphoreSlim Gate { get; } = new(1, 1);
    public UploadState State { get; set; } = UploadState.Active;
    public StoredObjectInfo? Result { get; set; }

    /// <summary>Runs alongside the part file; after a restart it is rebuilt from the file at finalisation.</summary>
    public IncrementalHash Md5 { get; private set; } = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    public long HashedBytes { get; set; }

    public long Received => State == UploadState.Final ? Result?.Size ?? 0 : File.Exists(PartPath) ? new FileInfo(PartPath).Length : 0;

    public async Task<string> FinalMd5Async(CancellationToken ct)
    {
        if (HashedBytes != Received)
        {
            Md5.Dispose();
            Md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            await using var file = File.OpenRead(PartPath);
            var buffer = new byte[1 << 20];
            int n;
            while ((n = await file.ReadAsync(buffer, ct)) > 0) Md5.AppendData(buffer, 0, n);
            HashedBytes = Received;
        }
        return Convert.ToBase64String(Md5.GetHashAndReset());
    }

    public byte[] RecordJson() => JsonSerializer.SerializeToUtf8Bytes(Details, StorageJson.Options);

    public static Record? ReadRecord(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<Record>(File.ReadAllBytes(path), StorageJson.Options);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
