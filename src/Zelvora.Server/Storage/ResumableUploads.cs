using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Zelvora.Server.Storage;

/// <summary>
/// The open resumable uploads. Sessions are kept on disk, so an upload survives a restart of the server;
/// sessions untouched for a week are dropped, as the protocol lets a server do.
/// </summary>
internal sealed partial class ResumableUploads
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(7);

    private const int FinishedKept = 1024;

    private readonly ConcurrentDictionary<string, UploadSession> _sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _finished = new();
    private readonly DiskObjectStore _store;
    private readonly TimeProvider _time;

    public ResumableUploads(DiskObjectStore store, TimeProvider time)
    {
        _store = store;
        _time = time;
        DropStale();
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{43}$")]
    private static partial Regex IdPattern();

    private string Folder => _store.Layout.UploadsFolder;

    public async Task<UploadSession> StartAsync(string bucket, string name, int? ownerUserId, string contentType, long? declaredSize, string? md5, CancellationToken ct)
    {
        var id = Base64Url(RandomNumberGenerator.GetBytes(32));
        // A declared size is held from the start, so parallel sessions cannot together pass the owner's quota.
        var reserved = ownerUserId is { } owner && declaredSize is > 0 ? declaredSize.Value : 0;
        if (reserved > 0) await _store.ReserveAsync(ownerUserId!.Value, reserved, ct);
        try
        {
            var record = new UploadSession.Record(bucket, name, ownerUserId, contentType, declaredSize, _time.GetUtcNow(), reserved, md5);
            var session = new UploadSession(id, record, PartPath(id));
            File.WriteAllBytes(session.PartPath, []);
            await DurableFile.WriteAllBytesAsync(_store.Layout.NewTempPath(), RecordPath(id), session.RecordJson(), ct);
            _sessions[id] = session;
            return session;
        }
        catch
        {
            if (reserved > 0) await _store.ReleaseAsync(ownerUserId!.Value, reserved);
            throw;
        }
    }

    /// <summary>Closes a session that will not become an object and gives its reservation back.</summary>
    public async Task DropAsync(UploadSession session)
    {
        Close(session);
        if (session.Details is { OwnerUserId: { } owner, Reserved: > 0 } d) await _store.ReleaseAsync(owner, d.Reserved);
    }

    public UploadSession? Find(string? id)
    {
        if (id is null || !IdPattern().IsMatch(id)) return null;
        if (_sessions.TryGetValue(id, out var live)) return live;
        var record = UploadSession.ReadRecord(RecordPath(id));
        if (record is null || !File.Exists(PartPath(id))) return null;
        return _sessions.GetOrAdd(id, _ => new UploadSession(id, record, PartPath(id)));
    }

    /// <summary>Forgets the session on disk; the finished session stays in memory so a repeated finalise gets the same answer.</summary>
    public void Close(UploadSession session)
    {
        DurableFile.DeleteQuietly(RecordPath(session.Id));
        DurableFile.DeleteQuietly(session.PartPath);
        _finished.Enqueue(session.Id);
        while (_finished.Count > FinishedKept && _finished.TryDequeue(out var old)) _sessions.TryRemove(old, out _);
    }

    private void DropStale()
    {
        var cutoff = _time.GetUtcNow() - Lifetime;
        foreach (var file in Directory.EnumerateFiles(Folder))
        {
            if (File.GetLastWriteTimeUtc(file) >= cutoff.UtcDateTime) continue;
            if (file.EndsWith(".json", StringComparison.Ordinal) && UploadSession.ReadRecord(file) is { OwnerUserId: { } owner, Reserved: > 0 } stale)
                _store.ReleaseAsync(owner, stale.Reserved).GetAwaiter().GetResult();
            DurableFile.DeleteQuietly(file);
        }
    }

    private string PartPath(string id) => Path.Combine(Folder, id + ".part");

    private string RecordPath(string id) => Path.Combine(Folder, id + ".json");

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
