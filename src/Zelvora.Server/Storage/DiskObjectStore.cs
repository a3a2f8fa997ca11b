using System.Buffers;
using System.Security.Cryptography;

namespace Zelvora.Server.Storage;

/// <summary>Objects as plain files under the storage root, each with a metadata file beside it.</summary>
internal sealed class DiskObjectStore : IObjectStore
{
    private const int CopyBufferBytes = 1 << 20;

    private readonly StorageOptions _options;
    private readonly TimeProvider _time;
    private readonly NameLocks _locks = new();
    private readonly IStorageQuota? _quota;

    public DiskObjectStore(StorageOptions options, TimeProvider time, IStorageQuota? quota = null)
    {
        _options = options;
        _time = time;
        _quota = quota;
        Layout = new StorageLayout(options.RootFolder);
        foreach (var stale in Directory.EnumerateFiles(Layout.TempFolder)) DurableFile.DeleteQuietly(stale);
        ReclaimOrphans();
    }

    internal StorageLayout Layout { get; }

    public long MaxObjectBytes => _options.MaxObjectBytes;

    public string DefaultBucket => _options.Buckets[0];

    public bool ServesBucket(string bucket) => _options.Buckets.Contains(bucket, StringComparer.Ordinal);

    public Task<bool> ExistsAsync(string bucket, string name, CancellationToken ct = default) =>
        Task.FromResult(Find(bucket, name) is not null);

    public Task<StoredObjectInfo?> GetInfoAsync(string bucket, string name, CancellationToken ct = default) =>
        Task.FromResult(Find(bucket, name)?.ToInfo(bucket, name));

    public Task<Stream?> OpenReadAsync(string bucket, string name, long offset = 0, long? length = null, CancellationToken ct = default)
    {
        var record = Find(bucket, name);
        if (record is null) return Task.FromResult<Stream?>(null);
        offset = Math.Clamp(offset, 0, record.Size);
        var count = Math.Min(length ?? long.MaxValue, record.Size - offset);
        FileStream file;
        try
        {
            file = new FileStream(Layout.DataPath(bucket, name), FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.Asynchronous);
        }
        catch (FileNotFoundException)
        {
            return Task.FromResult<Stream?>(null);
        }
        if (offset == 0 && count == record.Size) return Task.FromResult<Stream?>(file);
        file.Seek(offset, SeekOrigin.Begin);
        return Task.FromResult<Stream?>(new BoundedReadStream(file, count));
    }

    public async Task<bool> DeleteAsync(string bucket, string name, CancellationToken ct = default)
    {
        if (!IsAddressable(bucket, name)) return false;
        using var _ = await _locks.LockAsync(bucket, name, ct);
        var meta = Layout.MetadataPath(bucket, name);
        if (!File.Exists(meta)) return false;
        var record = ObjectRecord.Read(meta);
        // Metadata goes first: without it the object reads as missing even if removing its bytes fails.
        File.Delete(meta);
        DurableFile.DeleteQuietly(Layout.DataPath(bucket, name));
        if (record?.OwnerUserId is { } owner) await ReleaseAsync(owner, record.Size);
        return true;
    }

    public async Task<StoredObjectInfo> PutAsync(string bucket, string name, Stream content, string contentType, int? ownerUserId, CancellationToken ct = default)
    {
        EnsureWritable(bucket, name, ownerUserId);
        EnsureStorable(name, contentType);
        var temp = await WriteTempAsync(content, ct);
        return await CommitAsync(bucket, name, temp, contentType, ownerUserId, ct);
    }

    /// <summary>The one folder an owner without an account may write to.</summary>
    public const string AccountlessFolder = "interview_recordings/";

    /// <summary>Refuses a type the object's folder does not hold; the caller knows the type before any byte is written.</summary>
    internal static string EnsureStorable(string name, string contentType) =>
        StoredTypes.Storable(name, contentType) ?? throw new ObjectStoreRefusal(RefusalKind.BadRequest, StoredTypes.Refusal(name));

    /// <summary>Refuses early what a commit would refuse, so a client is not made to send bytes for nothing.</summary>
    internal void EnsureWritable(string bucket, string name, int? ownerUserId)
    {
        if (!ServesBucket(bucket)) throw new ObjectStoreRefusal(RefusalKind.UnknownBucket, "The bucket does not exist.");
        if (ObjectName.Validate(name) is { } error) throw new ObjectStoreRefusal(RefusalKind.InvalidName, error);
        // Owners without an account (negative ids: partner installations) write interview answers and nothing else.
        if (ownerUserId < 0 && !name.StartsWith(AccountlessFolder, StringComparison.Ordinal))
            throw new ObjectStoreRefusal(RefusalKind.NotOwner, "Permission denied. This installation may only upload interview answers.");
        // The server itself (no user) may replace anything; a user only what that user wrote.
        if (ownerUserId is not null && Find(bucket, name) is { } existing && existing.OwnerUserId != ownerUserId)
            throw new ObjectStoreRefusal(RefusalKind.NotOwner, "Permission denied. The object belongs to another user.");
    }

    /// <summary>Streams content into a synced temp file, hashing it and stopping as soon as it passes the size limit.</summary>
    internal async Task<TempObject> WriteTempAsync(Stream content, CancellationToken ct)
    {
        var path = Layout.NewTempPath();
        try
        {
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            long size = 0;
            var buffer = ArrayPool<byte>.Shared.Rent(CopyBufferBytes);
            try
            {
                await using var file = DurableFile.CreateTemp(path);
                int n;
                while ((n = await content.ReadAsync(buffer, ct)) > 0)
                {
                    size += n;
                    if (size > _options.MaxObjectBytes) throw TooLarge();
                    md5.AppendData(buffer, 0, n);
                    await file.WriteAsync(buffer.AsMemory(0, n), ct);
                }
                file.Flush(flushToDisk: true);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            return new TempObject(path, size, Convert.ToBase64String(md5.GetHashAndReset()));
        }
        catch
        {
            DurableFile.DeleteQuietly(path);
            throw;
        }
    }

    /// <param name="reserved">The owner's quota already holds the bytes (a resumable session reserved its declared size).</param>
    internal async Task<StoredObjectInfo> CommitAsync(string bucket, string name, TempObject temp, string contentType, int? ownerUserId, CancellationToken ct, bool reserved = false)
    {
        var held = reserved ? temp.Size : 0;
        try
        {
            using var _ = await _locks.LockAsync(bucket, name, ct);
            EnsureWritable(bucket, name, ownerUserId);
            var type = EnsureStorable(name, contentType);
            var replaced = Find(bucket, name);
            if (ownerUserId is { } owner && held == 0)
            {
                await ReserveAsync(owner, temp.Size, ct);
                held = temp.Size;
            }
            var now = _time.GetUtcNow();
            var record = new ObjectRecord(temp.Size, type, temp.Md5Hash, now, now, now.ToUnixTimeMilliseconds() * 1000, ownerUserId);
            DurableFile.CommitTemp(temp.Path, Layout.DataPath(bucket, name));
            await DurableFile.WriteAllBytesAsync(Layout.NewTempPath(), Layout.MetadataPath(bucket, name), record.ToJson(), CancellationToken.None);
            held = 0;
            if (replaced?.OwnerUserId is { } previous) await ReleaseAsync(previous, replaced.Size);
            return record.ToInfo(bucket, name);
        }
        finally
        {
            DurableFile.DeleteQuietly(temp.Path);
            if (held > 0 && ownerUserId is { } owner) await ReleaseAsync(owner, held);
        }
    }

    /// <summary>Takes bytes from the owner's quota (when the server sets one).</summary>
    internal Task ReserveAsync(int owner, long bytes, CancellationToken ct) =>
        _quota?.ReserveAsync(owner, bytes, () => BytesOwnedBy(owner), ct) ?? Task.CompletedTask;

    internal Task ReleaseAsync(int owner, long bytes) => _quota?.ReleaseAsync(owner, bytes) ?? Task.CompletedTask;

    /// <summary>The sizes of the owner's stored objects, read from their metadata: where an owner's count starts.</summary>
    private long BytesOwnedBy(int owner)
    {
        long total = 0;
        foreach (var bucket in _options.Buckets)
        {
            var metadata = Path.Combine(Layout.Root, "buckets", bucket, "metadata");
            if (!Directory.Exists(metadata)) continue;
            foreach (var file in Directory.EnumerateFiles(metadata, "*.json", SearchOption.AllDirectories))
            {
                if (ObjectRecord.Read(file) is { } record && record.OwnerUserId == owner) total += record.Size;
            }
        }
        return total;
    }

    /// <summary>
    /// Deletes object bytes that have no metadata: a commit writes the bytes first, so a crash or a failed metadata
    /// write between the two leaves bytes nobody can read or delete. Runs before the store takes requests, when no
    /// commit is under way.
    /// </summary>
    private void ReclaimOrphans()
    {
        foreach (var bucket in _options.Buckets)
        {
            var objects = Path.Combine(Layout.Root, "buckets", bucket, "objects");
            if (!Directory.Exists(objects)) continue;
            foreach (var data in Directory.EnumerateFiles(objects, "*", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(objects, data).Replace(Path.DirectorySeparatorChar, '/');
                var described = ObjectName.IsValid(name) && File.Exists(Layout.MetadataPath(bucket, name));
                if (!described) DurableFile.DeleteQuietly(data);
            }
        }
    }

    internal ObjectStoreRefusal TooLarge() =>
        new(RefusalKind.TooLarge, $"The object is larger than the limit of {_options.MaxObjectBytes} bytes.");

    private ObjectRecord? Find(string bucket, string name)
    {
        if (!IsAddressable(bucket, name)) return null;
        var record = ObjectRecord.Read(Layout.MetadataPath(bucket, name));
        if (record is null) return null;
        // A crash between the two renames of a commit leaves bytes that do not match their metadata.
        var data = new FileInfo(Layout.DataPath(bucket, name));
        return data.Exists && data.Length == record.Size ? record : null;
    }

    private bool IsAddressable(string bucket, string name) => ServesBucket(bucket) && ObjectName.IsValid(name);
}
