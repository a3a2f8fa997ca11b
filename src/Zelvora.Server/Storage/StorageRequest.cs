using Microsoft.AspNetCore.Http.Features;

namespace Zelvora.Server.Storage;

/// <summary>Reading what a storage request names and carries.</summary>
internal static class StorageRequest
{
    /// <summary>
    /// The object name from the undecoded request target, decoded exactly once. The routed path has already had
    /// dot segments folded away by the web server, which would hide a "../" from validation.
    /// </summary>
    public static string? ObjectNameFromPath(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        var query = raw.IndexOf('?');
        if (query >= 0) raw = raw[..query];
        const string prefix = "/v0/b/";
        var start = raw.IndexOf(prefix, StringComparison.Ordinal);
        if (start < 0) return null;
        var afterBucket = raw.IndexOf('/', start + prefix.Length);
        if (afterBucket < 0 || !raw.AsSpan(afterBucket).StartsWith("/o/")) return null;
        return Uri.UnescapeDataString(raw[(afterBucket + 3)..]);
    }

    public static string? Header(HttpContext context, string name)
    {
        var value = context.Request.Headers[name].ToString();
        return value.Length == 0 ? null : value.Trim();
    }

    public static long? LongHeader(HttpContext context, string name) =>
        long.TryParse(Header(context, name), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>Lifts the web server's default body limit to ours, which is enforced while the body streams in.</summary>
    public static void AllowBody(HttpContext context, long maxBytes)
    {
        var feature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = maxBytes;
    }
}
