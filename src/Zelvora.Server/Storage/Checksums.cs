namespace Zelvora.Server.Storage;

/// <summary>
/// The MD5 a client sends with an upload ("X-Goog-Hash: md5=…", or "md5Hash" in its metadata), checked against the
/// bytes that arrived before anything is kept: a chunk damaged on the way must never become the object.
/// </summary>
internal static class Checksums
{
    public const string Mismatch = "The bytes received do not match the MD5 hash sent with the upload; nothing was stored. Upload the file again.";

    /// <summary>The base64 MD5 the request declares; null when it declares none.</summary>
    public static string? DeclaredMd5(HttpContext context, string? fromMetadata = null)
    {
        foreach (var value in context.Request.Headers["X-Goog-Hash"])
        {
            foreach (var part in (value ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (part.StartsWith("md5=", StringComparison.Ordinal)) return part[4..];
            }
        }
        return string.IsNullOrEmpty(fromMetadata) ? null : fromMetadata;
    }

    public static bool Matches(string? declared, string actual) => declared is null || string.Equals(declared, actual, StringComparison.Ordinal);
}
