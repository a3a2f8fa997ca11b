/*
 * Writes the bytes to a uniquely named temporary file beside the target, then renames it over the
 * target.
 */
namespace Zelvora.Engine.Storage;

/// <summary>Whole-file replacement that a crash or power cut leaves either old or new, never torn.</summary>
public static class DurableFile
{
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                // Content must reach the disk before the rename, or a power cut could leave the
                // new name on incomplete data.
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            DirectorySync.Sync(folder);
        }
        finally
        {
            // After a successful move the temporary name is gone, so this only cleans up failures.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
