using Zelvora.Server.Hosting;

namespace Zelvora.Server.Profiles;

/// <summary>
/// Stored CV documents. The server picks every file name itself; nothing the client sends reaches a path.
/// </summary>
internal sealed class ResumeFiles(ServerSettings settings)
{
    private static readonly byte[] PdfMagic = "%PDF-"u8.ToArray();

    public string Folder => Path.Combine(settings.DataFolder, "resumes");

    /// <summary>The stored file's name, or null when the part is not a PDF document.</summary>
    public async Task<string?> StoreAsync(int userId, IFormFile part, CancellationToken ct)
    {
        await using var source = part.OpenReadStream();
        var head = new byte[PdfMagic.Length];
        if (await source.ReadAtLeastAsync(head, head.Length, throwOnEndOfStream: false, ct) < head.Length || !head.AsSpan().SequenceEqual(PdfMagic))
        {
            return null;
        }

        Directory.CreateDirectory(Folder);
        var name = $"{userId}-{Guid.NewGuid():N}.pdf";
        var path = Path.Combine(Folder, name);
        await using (var target = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
        {
            await target.WriteAsync(head, ct);
            await source.CopyToAsync(target, ct);
        }

        return name;
    }

    public string? PathOf(string name) => IsOurs(name) ? Path.Combine(Folder, name) : null;

    public void Delete(string name)
    {
        if (PathOf(name) is { } path)
        {
            File.Delete(path);
        }
    }

    private static bool IsOurs(string name) =>
        name.Length > 0 && name.EndsWith(".pdf", StringComparison.Ordinal) && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.')
        && !name.Contains("..", StringComparison.Ordinal);
}
