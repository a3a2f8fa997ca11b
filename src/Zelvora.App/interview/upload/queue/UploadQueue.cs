using Zelvora.App.Core;
using Zelvora.Engine;
using Zelvora.Platform.Cloud;

namespace Zelvora.App.Interview.Upload.Queue;

/// <summary>
/// Every upload the user started, kept on disk before its first byte is sent and carried on until the server has
/// the files and the report: in front of the user while a scene runs it, by itself otherwise (after a dropped
/// connection, while the server cannot be reached, at the next start). Used on the main thread, but for the claims.
/// </summary>
public sealed class UploadQueue
{
    public const string LaterMessage = "No connection: the video will upload by itself when the server can be reached.";
    public const string MissingFile = "The video is no longer on this device.";
    public const string ReplacedFile = "The answer was recorded again; upload the new recording.";

    private readonly GameEngine _engine;
    private readonly UploadJournal _journal;
    private readonly List<UploadJob> _jobs;
    private readonly UploadedIndex _uploaded;
    private readonly HashSet<string> _askedAbout = new(StringComparer.Ordinal);
    private readonly List<string> _toAsk = [];
    private readonly Lock _claims = new();

    private UploadQueue(GameEngine engine)
    {
        _engine = engine;
        _journal = new UploadJournal(Path.Combine(engine.Folders.Data, "uploads"), engine.Log);
        (_jobs, _uploaded) = _journal.LoadAndPrune(DateTime.UtcNow);
    }

    /// <summary>Any change a screen shows: a new upload, progress, a step done, a failure.</summary>
    public event Action? Changed;

    public IReadOnlyList<UploadJob> Jobs => _jobs;

    public static UploadQueue Of(GameEngine engine)
    {
        if (engine.Services.TryGet<UploadQueue>() is { } queue) return queue;
        queue = new UploadQueue(engine);
        engine.Services.Set(queue);
        return queue;
    }

    /// <summary>
    /// An endpoint's address under the API address, which the embedded server's port changes between runs; an address
    /// elsewhere stays whole.
    /// </summary>
    public static string EndpointOf(string url)
    {
        if (url.StartsWith(ZLV_Backend.MAIN_URL, StringComparison.Ordinal)) return url[ZLV_Backend.MAIN_URL.Length..];
        if (Uri.TryCreate(url, UriKind.Absolute, out var endpoint) && Uri.TryCreate(ZLV_Backend.MAIN_URL, UriKind.Absolute, out var api)
            && endpoint.AbsolutePath.StartsWith(api.AbsolutePath, StringComparison.Ordinal))
            return endpoint.AbsolutePath[api.AbsolutePath.Length..];
        return url;
    }

    /// <summary>The address of a kept endpoint in this run.</summary>
    public static string AddressOf(string endpoint) =>
        Uri.TryCreate(endpoint, UriKind.Absolute, out _) ? endpoint : ZLV_Backend.MAIN_URL + endpoint;

    /// <summary>Uploads of whoever is signed in that are neither finished nor failed: what the dashboard's indicator counts.</summary>
    public int Pending => _jobs.Count(j => !j.IsDone && j.Failure.Length == 0 && MayCarry(j));

    public UploadJob Add(UploadKind kind, IEnumerable<UploadFile> files, FollowUpStep? followUp)
    {
        var job = new UploadJob
        {
            Id = Guid.NewGuid().ToString("N"),
            Kind = kind,
            UserId = ZLV_Backend.userID,
            CreatedMs = new DateTimeOffset(_engine.WallClock.Now).ToUnixTimeMilliseconds(),
            Files = files.ToList(),
            FollowUp = followUp,
        };
        foreach (var file in job.Files)
        {
            var info = new FileInfo(file.LocalPath);
            (file.Size, file.WrittenTicks) = info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : (0, 0);
        }
        _jobs.Add(job);
        Save(job);
        return job;
    }

    /// <summary>The latest unfinished upload that carries the file, and the file's place in it.</summary>
    public (UploadJob Job, int Index)? FindOpen(string localPath)
    {
        for (var i = _jobs.Count - 1; i >= 0; i--)
        {
            var job = _jobs[i];
            if (job.IsDone) continue;
            var index = job.IndexOf(localPath);
            if (index >= 0) return (job, index);
        }
        return null;
    }

    public UploadJob? ForObject(string objectName) => _jobs.LastOrDefault(j => j.Files.Any(f => f.ObjectName == objectName));

    /// <summary>
    /// The state of the latest upload of a local file: from its record, or from what is left of it once finished;
    /// <see cref="UploadStatus.None"/> when it was never uploaded, <see cref="UploadStatus.Unknown"/> when it was
    /// recorded before this device kept records.
    /// </summary>
    public UploadStatus StatusOf(string localPath)
    {
        if (_jobs.LastOrDefault(j => j.IndexOf(localPath) >= 0) is { } job) return UploadStatus.Of(job);
        if (_uploaded.Files.Any(f => f.LocalPath == localPath && f.IsSameFile())) return UploadStatus.Uploaded;
        // File times are the file system's own, so the mark is real time, not the engine's clock.
        return new FileInfo(localPath) is { Exists: true } info && info.LastWriteTimeUtc.Ticks < _uploaded.KeptSinceTicks ? UploadStatus.Unknown : UploadStatus.None;
    }

    /// <summary>Files of unknown state a screen showed, not yet looked up in this run.</summary>
    public IReadOnlyList<string> ToAsk => _toAsk;

    /// <summary>Has the background ask the server, once a run, whether it holds a file recorded before this device kept records.</summary>
    public void AskAbout(string localPath)
    {
        if (StatusOf(localPath).Phase == UploadPhase.Unknown && _askedAbout.Add(localPath)) _toAsk.Add(localPath);
    }

    /// <summary>Files the server holds byte for byte, found for <see cref="ToAsk"/>; the ones not found stay unknown.</summary>
    public void Learn(IReadOnlyCollection<string> asked, IEnumerable<UploadFile> stored)
    {
        _toAsk.RemoveAll(asked.Contains);
        var found = stored.ToList();
        if (found.Count == 0) return;
        foreach (var file in found)
        {
            _uploaded.Files.RemoveAll(f => f.LocalPath == file.LocalPath);
            _uploaded.Files.Add(file);
        }
        try
        {
            _journal.SaveIndex(_uploaded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"The index of uploaded files could not be written: {e.Message}");
        }
        Changed?.Invoke();
    }

    public UploadJob? LatestFor(string localPath) => _jobs.LastOrDefault(j => j.IndexOf(localPath) >= 0);

    /// <summary>
    /// Sends one file through a resumable session kept in the journal. Progress and completion arrive on pool
    /// threads, as <see cref="ICloudStorage"/> delivers them.
    /// </summary>
    public Task<StorageObjectMetadata> TransferAsync(ICloudStorage storage, UploadJob job, int index, Action<TransferProgress>? progress, CancellationToken ct)
    {
        var file = job.Files[index];
        var main = _engine.MainThread;
        var resumption = new UploadResumption
        {
            Session = file.Session,
            SessionChanged = session =>
            {
                var kept = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                main.Post(() =>
                {
                    file.Session = session;
                    if (session is null) file.Confirmed = 0;
                    Save(job);
                    kept.SetResult();
                }, "UploadSessionKept");
                return kept.Task;
            },
            Confirmed = bytes => main.Post(() =>
            {
                file.Confirmed = bytes;
                Save(job);
            }, "UploadBytesConfirmed"),
        };
        try
        {
            return storage.PutFileAsync(StorageReference.Parse(file.Location), file.LocalPath, null, progress, ct, resumption);
        }
        catch (Exception e)
        {
            return Task.FromException<StorageObjectMetadata>(e);
        }
    }

    /// <summary>Progress of file <paramref name="index"/>, turned into the whole upload's fraction.</summary>
    public void ShowProgress(UploadJob job, int index, TransferProgress progress)
    {
        long total = job.Files.Sum(f => f.Size), done = 0;
        for (var i = 0; i < job.Files.Count; i++)
            done += i == index ? progress.BytesTransferred : job.Files[i].Stored ? job.Files[i].Size : 0;
        job.Progress = total <= 0 ? 1 : Math.Clamp((double)done / total, 0, 1);
        Changed?.Invoke();
    }

    public void Stored(UploadJob job, int index)
    {
        var file = job.Files[index];
        file.Stored = true;
        file.Confirmed = file.Size;
        file.Session = null;
        job.FailuresInARow = 0;
        Save(job);
    }

    /// <summary>The server's answer to the step after the transfer; a refusal is final and shown with its reason.</summary>
    public void Reported(UploadJob job, bool accepted, string message)
    {
        if (job.FollowUp is null) return;
        if (accepted) job.FollowUp.Done = true;
        else job.Failure = message.Length > 0 ? message : "The server did not take the upload.";
        Save(job);
    }

    public void Fail(UploadJob job, string reason)
    {
        job.Failure = reason;
        job.Running = false;
        Save(job);
    }

    /// <summary>Tries again at once, for the user's Retry; a failed upload is otherwise left alone.</summary>
    public void Retry(UploadJob job)
    {
        job.Failure = "";
        job.FailuresInARow = 0;
        job.NextTryAt = 0;
        Save(job);
    }

    /// <summary>Waits longer after each failure in a row: 2 s, 4 s, 8 s … up to a minute.</summary>
    public void TryLater(UploadJob job)
    {
        job.FailuresInARow++;
        job.NextTryAt = _engine.Clock.UnscaledTime + Math.Min(60, Math.Pow(2, job.FailuresInARow));
        job.Running = false;
        Changed?.Invoke();
    }

    /// <summary>A transfer of the upload begins now, in front of the user or in the background.</summary>
    public void Started(UploadJob job)
    {
        job.Running = true;
        Changed?.Invoke();
    }

    public void Hold(UploadJob job)
    {
        job.Held = true;
        job.Failure = "";
    }

    /// <summary>The scene lets go of the upload; what it left undone goes on in the background.</summary>
    public void Release(UploadJob job, object owner)
    {
        job.Held = false;
        job.Running = false;
        Unclaim(job, owner);
    }

    /// <summary>
    /// Makes <paramref name="owner"/> the one sender of the upload, unless another one has it: two senders would each
    /// send the report after the transfer. Safe from any thread; the owner that has it already keeps it.
    /// </summary>
    public bool TryClaim(UploadJob job, object owner)
    {
        lock (_claims)
        {
            if (job.Owner is { } current && !ReferenceEquals(current, owner)) return false;
            job.Owner = owner;
            return true;
        }
    }

    public void Unclaim(UploadJob job, object owner)
    {
        lock (_claims)
        {
            if (ReferenceEquals(job.Owner, owner)) job.Owner = null;
        }
        Changed?.Invoke();
    }

    /// <summary>The next upload the background may carry on now: not in a scene's hands or anyone's claim, due, and of whoever is signed in.</summary>
    public UploadJob? NextDue() => _jobs.FirstOrDefault(j => !j.IsDone && j.Failure.Length == 0 && !j.Held && !j.Running && j.Owner is null
        && j.NextTryAt <= _engine.Clock.UnscaledTime && MayCarry(j));

    private bool MayCarry(UploadJob job)
    {
        // Another person's sign-in must never carry an upload into their storage.
        if (job.Kind == UploadKind.PartnerAnswer) return GuestCredential.Of(_engine) is { Token.Length: > 0 };
        return GuestCredential.Of(_engine) is null && job.UserId == ZLV_Backend.userID && SavedSignIn.Token(_engine).Length > 0;
    }

    private void Save(UploadJob job)
    {
        try
        {
            _journal.Save(job);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"The upload record could not be written: {e.Message}");
        }
        Changed?.Invoke();
    }
}
