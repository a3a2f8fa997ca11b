using System.Text;

namespace Zelvora.Server.Storage;

/// <summary>
/// The names objects may have: one of the app's folders followed by a plain file name. Names become paths on disk,
/// so anything that could climb out of the folder or mean something else to the file system is refused.
/// </summary>
public static class ObjectName
{
    public static readonly IReadOnlyList<string> Folders = ["interview_recordings/", "cv_video/", "cv_thumb/"];

    /// <summary>Folders anyone may read, for the public video CV page.</summary>
    public static readonly IReadOnlyList<string> PublicFolders = ["cv_video/", "cv_thumb/"];

    public const int MaxUtf8Bytes = 1024;

    /// <summary>A file system takes 255 bytes per name; the metadata file beside the object adds ".json".</summary>
    public const int MaxFileNameUtf8Bytes = 250;

    public static bool IsValid(string? name) => Validate(name) is null;

    /// <returns>Null when the name is acceptable, otherwise why it is not.</returns>
    public static string? Validate(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "The object name is empty.";
        if (Encoding.UTF8.GetByteCount(name) > MaxUtf8Bytes) return "The object name is longer than 1024 bytes.";
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsControl(c)) return "The object name contains a control character.";
            if (c == '\\') return "The object name contains a backslash.";
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) i++;
            else if (char.IsSurrogate(c)) return "The object name is not valid text.";
        }

        var folder = Folders.FirstOrDefault(f => name.StartsWith(f, StringComparison.Ordinal));
        if (folder is null) return "Objects may only be stored under interview_recordings/, cv_video/ or cv_thumb/.";
        var file = name[folder.Length..];
        if (file.Length == 0) return "The object name has no file name.";
        if (file.Contains('/')) return "The object name may not contain further folders.";
        if (file is "." or "..") return "The object name may not be a relative path.";
        if (file.Trim().Length == 0) return "The object name has no file name.";
        if (Encoding.UTF8.GetByteCount(file) > MaxFileNameUtf8Bytes) return $"The object's file name is longer than {MaxFileNameUtf8Bytes} bytes.";
        return null;
    }

    public static bool IsPublic(string name) => PublicFolders.Any(f => name.StartsWith(f, StringComparison.Ordinal));
}
