namespace Zelvora.Platform.Capture;

/// <summary>The temporary cache folder (the app folders' cache); files here may be replaced or removed at any time.</summary>
public sealed class TemporaryCache(string folder)
{
    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>The full path of <paramref name="fileName"/> in the folder, which is created when missing.</summary>
    public string PathOf(string fileName)
    {
        if (fileName.Length == 0 || Path.GetFileName(fileName) != fileName || fileName is "." or "..")
            throw new ArgumentException($"\"{fileName}\" is not a plain file name.", nameof(fileName));
        Directory.CreateDirectory(Folder);
        return Path.Combine(Folder, fileName);
    }
}
