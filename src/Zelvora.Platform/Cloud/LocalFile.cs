namespace Zelvora.Platform.Cloud;

/// <summary>
/// The app names local files as "file://" + path, joined as text rather than encoded, so the prefix is cut off
/// as text too: read as an address, a "#" or "%" in a folder name would change the path.
/// </summary>
public static class LocalFile
{
    private const string Scheme = "file://";

    public static string PathOf(string pathOrAddress) =>
        pathOrAddress.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase) ? pathOrAddress[Scheme.Length..] : pathOrAddress;
}
