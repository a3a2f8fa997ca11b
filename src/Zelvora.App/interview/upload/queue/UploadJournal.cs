using System.Text.Json;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Storage;

namespace Zelvora.App.Interview.Upload.Queue;

/// <summary>
/// The queue on disk: one JSON file per upload in the data folder's "uploads" folder, each rewritten whole through
/// a synced temporary file, so a kill at any moment leaves the last written state.
/// </summary>
public sealed class UploadJournal(string folder, Log log)
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public string Folder { get; } = folder;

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

    private string PathOf(string id) => Path.Combine(Folder, id + ".json");
}
