using System.Text.Json;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Storage;

namespace Zelvora.App.Interview.Upload.Queue;

/// <summary>
/// What is left of finished uploads once their records are pruned: each stored file that is still on the device,
/// and since when this device has kept records, before which a file with none may have been uploaded all the same.
/// </summary>
public sealed class UploadedIndex
{
    public long KeptSinceTicks { get; set; }
    public List<UploadFile> Files { get; set; } = [];
}

/// <summary>
/// The queue on disk: one JSON file per upload in the data folder's "uploads" folder, each rewritten whole through
/// a synced temporary file, so a kill at any moment leaves the last written state.
/// </summary>
public sealed class UploadJournal(string folder, Log log)
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public string Folder { get; } = folder;

    /// <summary>Outside the folder of records, so that loading them never reads it as one.</summary>
    private string IndexPath => Path.Combine(Folder, "uploaded", "files.json");

    public void SaveIndex(UploadedIndex index) => DurableFile.Replace(IndexPath, JsonSerializer.SerializeToUtf8Bytes(index, Json));

    public void Save(UploadJob job) => DurableFile.Replace(PathOf(job.Id), JsonSerializer.SerializeToUtf8Bytes(job, Json));

    public List<UploadJob> Load()
    {
        var jobs = new List<UploadJob>();
        if (!Directory.Exists(Folder)) return jobs;
        foreach (var file in Directory.EnumerateFiles(Folder, "*.json"))
        {
            try
            {
                if (JsonSerializer.Deserialize<UploadJob>(File.ReadAllBytes(file), Json) is { Id.Length: > 0 } job) jobs.Add(job);
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                log.Warning($"The upload record {file} could not be read: {e.Message}");
            }
        }
        return jobs.OrderBy(j => j.CreatedMs).ThenBy(j => j.Id, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The records of this start: finished ones (every file stored, the step after them taken) are folded into the
    /// index of uploaded files and deleted, the index written first so a kill in between only folds them again.
    /// Entries of files no longer on the device leave the index, which so stays as small as the library.
    /// </summary>
    public (List<UploadJob> Open, UploadedIndex Uploaded) LoadAndPrune(DateTime now)
    {
        var jobs = Load();
        var index = LoadIndex() ?? new UploadedIndex { KeptSinceTicks = now.ToUniversalTime().Ticks };
        var finished = jobs.Where(j => j.IsDone).ToList();
        var kept = index.Files.Where(f => f.IsSameFile()).ToList();
        foreach (var file in finished.SelectMany(j => j.Files))
        {
            if (!file.IsSameFile()) continue;
            kept.RemoveAll(f => f.LocalPath == file.LocalPath);
            kept.Add(file);
        }
        var changed = !File.Exists(IndexPath) || finished.Count > 0 || kept.Count != index.Files.Count;
        index.Files = kept;
        if (!changed) return (jobs, index);
        try
        {
            SaveIndex(index);
            foreach (var job in finished) File.Delete(PathOf(job.Id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept as they are: the next start folds them again.
            log.Warning($"The finished upload records could not be pruned: {e.Message}");
            return (jobs, index);
        }
        return (jobs.Except(finished).ToList(), index);
    }

    private UploadedIndex? LoadIndex()
    {
        if (!File.Exists(IndexPath)) return null;
        try
        {
            return JsonSerializer.Deserialize<UploadedIndex>(File.ReadAllBytes(IndexPath), Json);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Warning($"The index of uploaded files could not be read: {e.Message}");
            return null;
        }
    }

    private string PathOf(string id) => Path.Combine(Folder, id + ".json");
}
