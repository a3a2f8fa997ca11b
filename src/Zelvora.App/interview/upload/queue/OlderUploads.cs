using System.Security.Cryptography;
using Zelvora.Contracts;

namespace Zelvora.App.Interview.Upload.Queue;

/// <summary>
/// Answers recorded before this device kept records of uploads: the server lists the user's reported answers with
/// each stored object's size and MD5, and a local file whose bytes match one of them is known to be uploaded.
/// </summary>
public static class OlderUploads
{
    /// <summary>The files among <paramref name="paths"/> the server holds byte for byte; run off the main thread, it reads whole files.</summary>
    public static List<UploadFile> Match(IEnumerable<string> paths, IReadOnlyList<Interview_Recording> stored, string bucket)
    {
        var found = new List<UploadFile>();
        foreach (var path in paths)
        {
            var info = new FileInfo(path);
            if (!info.Exists) continue;
            var (size, written) = (info.Length, info.LastWriteTimeUtc.Ticks);
            // Only a file of a stored answer's size is worth reading.
            var sameSize = stored.Where(r => r.size == size).ToList();
            if (sameSize.Count == 0) continue;
            string md5;
            try
            {
                using var stream = info.OpenRead();
                md5 = Convert.ToBase64String(MD5.HashData(stream));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (sameSize.FirstOrDefault(r => r.md5 == md5) is not { } match) continue;
            found.Add(new UploadFile
            {
                LocalPath = path,
                Location = $"gs://{bucket}/{FirebaseStorageManager.RecordingsFolder}{match.recording_name}",
                ObjectName = match.recording_name,
                Size = size,
                Confirmed = size,
                WrittenTicks = written,
                Stored = true,
            });
        }
        return found;
    }
}
