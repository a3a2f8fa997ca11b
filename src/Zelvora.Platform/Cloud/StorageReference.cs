namespace Zelvora.Platform.Cloud;

/// <summary>
/// An object in a bucket. "gs://bucket/name" addresses are served by the configured storage host; an
/// "http(s)://host/v0/b/bucket/o/name" address names its own host.
/// </summary>
public sealed record StorageReference(string Bucket, string Name, Uri? Host = null)
{
    public static StorageReference Parse(string address)
    {
        const string gs = "gs://";
        if (address.StartsWith(gs, StringComparison.OrdinalIgnoreCase))
        {
            // Split by hand, not through Uri: it would fold "..", and names are the server's to judge.
            var rest = address[gs.Length..];
            var slash = rest.IndexOf('/');
            var bucket = slash < 0 ? rest : rest[..slash];
            if (bucket.Length == 0) throw new FormatException($"'{address}' names no bucket.");
            return new StorageReference(bucket, slash < 0 ? "" : rest[(slash + 1)..]);
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) throw new FormatException($"'{address}' is not a storage address.");
        if (uri.Scheme is "http" or "https")
        {
            var segments = uri.AbsolutePath.Split('/', 5);
            if (segments is ["", "v0", "b", var bucket, var rest] && rest.StartsWith("o/", StringComparison.Ordinal))
                return new StorageReference(Uri.UnescapeDataString(bucket), Uri.UnescapeDataString(rest[2..]), new Uri(uri.GetLeftPart(UriPartial.Authority) + "/"));
            throw new FormatException($"'{address}' is not an object address of the storage protocol.");
        }
        throw new FormatException($"'{address}' is neither a gs:// nor an http(s):// address.");
    }

    public StorageReference Child(string path) => this with { Name = Name.Length == 0 ? path : Name.TrimEnd('/') + "/" + path };

    public override string ToString() => $"gs://{Bucket}/{Name}";
}
