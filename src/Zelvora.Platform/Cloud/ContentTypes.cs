namespace Zelvora.Platform.Cloud;

/// <summary>Content types of the files the app uploads, so the public CV page can stream and show them.</summary>
internal static class ContentTypes
{
    public static string ForFile(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".mp4" => "video/mp4",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".pdf" => "application/pdf",
        _ => "application/octet-stream",
    };
}
