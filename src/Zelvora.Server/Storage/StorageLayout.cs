namespace Zelvora.Server.Storage;

/// <summary>
/// Where things live under the storage root: each bucket's objects and their metadata in parallel trees, half-written
/// files in one temp folder on the same file system (so a rename commits them), and resumable sessions.
/// </summary>
internal sealed class StorageLayout
{
    public StorageLayout(string root)
    {
        Root = Path.GetFullPath(root);
        TempFolder = Path.Combine(Root, "tmp");
        UploadsFolder = Path.Combine(Root, "uploads");
        Directory.CreateDirectory(TempFolder);
        Directory.CreateDirectory(UploadsFolder);
    }

    public string Root { get; }
    public string TempFolder { get; }
    public string UploadsFolder { get; }

    /// <remarks>Callers pass validated names; the final check keeps a slip in validation from reaching outside the root.</remarks>
    public string DataPath(string bucket, string name) => Inside(Path.Combine(Root, "buckets", bucket, "objects", name));

    public string MetadataPath(string bucket, string name) => Inside(Path.Combine(Root, "buckets", bucket, "metadata", name + ".json"));

    public string NewTempPath() => Path.Combine(TempFolder, Guid.NewGuid().ToString("N"));

    private string Inside(string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ObjectStoreRefusal(RefusalKind.InvalidName, "The object name is not allowed.");
        return full;
    }
}
