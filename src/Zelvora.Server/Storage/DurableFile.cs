namespace Zelvora.Server.Storage;

/// <summary>Commits files so that a crash leaves either the old content or the new one, never a torn file.</summary>
internal static class DurableFile
{
    public static FileStream CreateTemp(string path) =>
        new(path, new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
            Options = FileOptions.Asynchronous,
        });

    /// <summary>Moves a fully written and synced temp file into place, then syncs the folder so the rename itself survives.</summary>
    public static void CommitTemp(string tempPath, string finalPath)
    {
        var folder = Path.GetDirectoryName(finalPath)!;
        Directory.CreateDirectory(folder);
        File.Move(tempPath, finalPath, overwrite: true);
        SyncFolder(folder);
    }

    public static async Task WriteAllBytesAsync(string tempPath, string finalPath, byte[] bytes, CancellationToken ct)
    {
        await using (var f = CreateTemp(tempPath))
        {
            await f.WriteAsync(bytes, ct);
            f.Flush(flushToDisk: true);
        }
        CommitTemp(tempPath, finalPath);
    }

    public static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // Left for the next start's clean-up of the temp folder.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        var fd = FolderSync.open(folder, FolderSync.ReadOnlyDirectory);
        if (fd < 0) return;
        FolderSync.fsync(fd);
        FolderSync.close(fd);
    }
}
