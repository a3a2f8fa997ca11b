namespace Zelvora.Server.Storage;

/// <summary>
/// The bytes each owner may keep. A write reserves its size before it is committed, so uploads running in parallel
/// cannot together pass the limit; whatever is dropped or replaced gives its bytes back.
/// </summary>
internal interface IStorageQuota
{
    /// <param name="currentUsage">The owner's bytes as the store holds them, read once for an owner not yet counted.</param>
    /// <exception cref="ObjectStoreRefusal">The bytes do not fit.</exception>
    Task ReserveAsync(int owner, long bytes, Func<long> currentUsage, CancellationToken ct);

    Task ReleaseAsync(int owner, long bytes);
}
