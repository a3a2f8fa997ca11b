using System.Data.Common;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Zelvora.Server.Data;

/// <summary>
/// Lets SQLite itself wait for a busy writer. Microsoft.Data.Sqlite retries a busy statement only every 150 ms,
/// so under concurrent writes most of a request's time went to that sleep; SQLite's own handler retries within a
/// millisecond or so. The setting belongs to the native handle, which pooling reuses, and costs one statement per open.
/// </summary>
internal sealed class SqliteBusyWait(int milliseconds) : DbConnectionInterceptor
{
    private readonly string _pragma = $"PRAGMA busy_timeout = {milliseconds};";

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData)
    {
        using var command = connection.CreateCommand();
        command.CommandText = _pragma;
        command.ExecuteNonQuery();
    }

    public override async Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = _pragma;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
