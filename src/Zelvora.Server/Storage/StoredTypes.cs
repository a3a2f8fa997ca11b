namespace Zelvora.Server.Storage;

/// <summary>
/// The media types each folder holds: what the app writes there and nothing else. Anyone may open a stored object
/// in a browser on this server's origin, so a type that a browser would run (a page, a drawing with script) is never
/// stored, and an object stored with any other type before this rule is served as inert bytes to download.
/// </summary>
public static class StoredTypes
{
    public const string Inert = "application/octet-stream";

    /// <summary>Sent with every object: nothing in it may run, load anything or be framed.</summary>
    public const string ContentSecurityPolicy = "default-src 'none'; sandbox";

    private static readonly Dictionary<string, string[]> ByFolder = new(StringComparer.Ordinal)
    {
        ["interview_recordings/"] = ["video/mp4"],
        ["cv_video/"] = ["video/mp4"],
        ["cv_thumb/"] = ["image/png", "image/jpeg"],
    };

    /// <returns>The type as stored (lower case), or null when the folder does not take it.</returns>
    public static string? Storable(string name, string contentType)
    {
        var type = contentType.Trim().ToLowerInvariant();
        return Allowed(name).Contains(type, StringComparer.Ordinal) ? type : null;
    }

    public static string Refusal(string name) =>
        $"Objects under {Folder(name)} must have the content type {string.Join(" or ", Allowed(name))}.";

    /// <summary>The type an object is served with: its own when its folder takes it, otherwise bytes to download.</summary>
    public static string Served(string name, string storedType) => Storable(name, storedType) ?? Inert;

    /// <summary>Videos and pictures show in the browser; anything else is offered as a download.</summary>
    public static string Disposition(string name, string storedType)
    {
        var file = name[(name.LastIndexOf('/') + 1)..];
        var kind = Served(name, storedType) == Inert ? "attachment" : "inline";
        return kind + "; filename*=utf-8''" + Uri.EscapeDataString(file);
    }

    private static string Folder(string name) => ByFolder.Keys.FirstOrDefault(f => name.StartsWith(f, StringComparison.Ordinal)) ?? "";

    private static string[] Allowed(string name) => ByFolder.TryGetValue(Folder(name), out var types) ? types : [];
}
