namespace Zelvora.Server.Data.Entities;

/// <summary>
/// The bytes an owner holds in storage: stored objects plus the declared size of uploads still open, so a quota
/// counted here holds while uploads run in parallel. Guest installations count under their negative owner id.
/// </summary>
public sealed class StorageUsage
{
    public int OwnerId { get; set; }
    public long Bytes { get; set; }
}
