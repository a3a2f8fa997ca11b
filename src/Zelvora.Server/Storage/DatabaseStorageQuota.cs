using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;

namespace Zelvora.Server.Storage;

/// <summary>
/// The quota counted in the database: one conditional update takes the bytes only while they fit, so every
/// instance of the server and every parallel upload counts against the same total.
/// </summary>
internal sealed class DatabaseStorageQuota(IServiceScopeFactory scopes, StorageOptions options) : IStorageQuota
{
    public async Task ReserveAsync(int owner, long bytes, Func<long> currentUsage, CancellationToken ct)
    {
        var quota = options.QuotaBytesPerUser;
        if (quota <= 0 || bytes <= 0) return;
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var taken = await db.StorageUsages
                .Where(u => u.OwnerId == owner && u.Bytes + bytes <= quota)
                .ExecuteUpdateAsync(s => s.SetProperty(u => u.Bytes, u => u.Bytes + bytes), ct);
            if (taken == 1) return;
            if (await db.StorageUsages.AsNoTracking().FirstOrDefaultAsync(u => u.OwnerId == owner, ct) is { } usage)
                throw Full(quota, usage.Bytes, bytes);
            await StartCountingAsync(db, owner, currentUsage(), ct);
        }
        throw Full(quota, quota, bytes);
    }

    public async Task ReleaseAsync(int owner, long bytes)
    {
        if (bytes <= 0) return;
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
        await db.StorageUsages
            .Where(u => u.OwnerId == owner)
            .ExecuteUpdateAsync(s => s.SetProperty(u => u.Bytes, u => u.Bytes > bytes ? u.Bytes - bytes : 0), CancellationToken.None);
    }

    // Two first uploads at once both try to add the row; the second insert does nothing and counts on the first's.
    private static Task StartCountingAsync(ZelvoraDb db, int owner, long stored, CancellationToken ct) =>
        db.Database.ExecuteSqlInterpolatedAsync(
            $"INSERT INTO \"StorageUsages\" (\"OwnerId\", \"Bytes\") VALUES ({owner}, {stored}) ON CONFLICT DO NOTHING", ct);

    private static ObjectStoreRefusal Full(long quota, long used, long bytes) =>
        new(RefusalKind.QuotaExceeded, string.Format(CultureInfo.InvariantCulture,
            "Your storage space is full: {0} of your {1} are left and this upload needs {2}.",
            Size(Math.Max(0, quota - used)), Size(quota), Size(bytes)));

    private static string Size(long bytes) => bytes >= 1 << 30
        ? (bytes / (double)(1 << 30)).ToString("0.#", CultureInfo.InvariantCulture) + " GB"
        : (bytes / (double)(1 << 20)).ToString("0.#", CultureInfo.InvariantCulture) + " MB";
}
