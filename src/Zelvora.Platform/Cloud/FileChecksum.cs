using System.Security.Cryptography;

namespace Zelvora.Platform.Cloud;

/// <summary>The whole file's MD5 in base64, the form the storage protocol carries in "X-Goog-Hash: md5=…".</summary>
public static class FileChecksum
{
    public static async Task<string> Md5Async(string path, CancellationToken ct = default)
    {
        await using var file = new FileStream(LocalFile.PathOf(path), FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20, FileOptions.Asynchronous | FileOptions.SequentialScan);
        return Convert.ToBase64String(await MD5.HashDataAsync(file, ct).ConfigureAwait(false));
    }
}
