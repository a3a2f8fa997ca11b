/*
 * Lets HttpService answer a GET from disk: Transfer asks TryPath first and, if it yields a path,
 * returns Read's reply without building a network request.
 */
namespace Zelvora.Platform.Net;

/// <summary>GETs of "file:" addresses and absolute paths read the disk instead of the network.</summary>
internal static class LocalFile
{
    public static bool TryPath(HttpCall call, out string path)
    {
        path = "";
        if (call.Method != "GET") return false;
        if (Uri.TryCreate(call.Url, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            path = uri.LocalPath;
            return true;
        }
        if (Path.IsPathRooted(call.Url) && !call.Url.Contains("://", StringComparison.Ordinal))
        {
            path = call.Url;
            return true;
        }
        return false;
    }

    public static async Task<HttpReply> Read(string path, CancellationToken cancel)
    {
        // Status 0 makes a missing file count as a network error, not as an HTTP error like 404.
        if (!File.Exists(path)) return new HttpReply(0, [], $"Cannot open file {path}");
        var bytes = await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false);
        return new HttpReply(200, bytes, null);
    }
}
