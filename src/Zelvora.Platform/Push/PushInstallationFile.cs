using System.Text.Json;

namespace Zelvora.Platform.Push;

/// <summary>
/// This installation's id and secret at the messaging service, kept in the config folder readable by the user only.
/// A file that cannot be read, or that a server does not know (another server, a new database), is replaced by a
/// new installation.
/// </summary>
public sealed class PushInstallationFile(string path)
{
    public sealed record Credentials(string installation_id, string secret);

    public string Path { get; } = path;

    public Credentials? Read()
    {
        try
        {
            var c = JsonSerializer.Deserialize<Credentials>(File.ReadAllText(Path));
            return c is { installation_id.Length: > 0, secret.Length: > 0 } ? c : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(Credentials credentials)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var temp = Path + ".tmp";
        using (var file = new FileStream(temp, new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        }))
        {
            JsonSerializer.Serialize(file, credentials);
            file.Flush(flushToDisk: true);
        }

        File.Move(temp, Path, overwrite: true);
    }
}
