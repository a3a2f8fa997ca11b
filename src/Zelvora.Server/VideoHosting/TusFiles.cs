using Zelvora.Server.Hosting;
using Zelvora.Server.Storage;

namespace Zelvora.Server.VideoHosting;

/// <summary>Where the bytes of resumable uploads lie, one file each, and the lock that keeps one writer per upload.</summary>
internal sealed class TusFiles(ServerSettings settings)
{
    public const long MaxUploadBytes = 5L * 1024 * 1024 * 1024;

    public NameLocks Locks { get; } = new();

    public string Folder => Path.Combine(settings.DataFolder, "videohosting");

    public string PathOf(string id)
    {
        Directory.CreateDirectory(Folder);
        return Path.Combine(Folder, id + ".bin");
    }

    /// <summary>An upload id: 128 random bits in hex, so the address cannot be guessed and is safe in a path.</summary>
    public static string NewId() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    public static bool IsId(string id) => id.Length == 32 && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
