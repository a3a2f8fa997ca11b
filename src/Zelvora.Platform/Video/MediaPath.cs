namespace Zelvora.Platform.Video;

/// <summary>Local media paths as callers give them ("file://" addresses or plain paths) and as FFmpeg must get them.</summary>
public static class MediaPath
{
    private const string FileScheme = "file://";

    /// <summary>The plain path of "file://" + path, or the path itself. The rest is taken literally, not URL-decoded.</summary>
    public static string ToLocal(string pathOrAddress)
        => pathOrAddress.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase) ? pathOrAddress[FileScheme.Length..] : pathOrAddress;

    /// <summary>
    /// The path as an FFmpeg input. The explicit file protocol keeps a name such as "concat:…", "http:…" or "-x"
    /// from being read as another protocol or an option.
    /// </summary>
    public static string ForFfmpeg(string pathOrAddress) => "file:" + Path.GetFullPath(ToLocal(pathOrAddress));
}
