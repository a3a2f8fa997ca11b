namespace Zelvora.Platform.Files;

/// <summary>
/// A CV document read from disk for sending: refused before anything is sent when it is not a PDF (by name and by its
/// "%PDF-" signature) or larger than the server accepts.
/// </summary>
public sealed record PdfDocument(string FileName, byte[] Bytes)
{
    public const string NotPdf = "Please choose a PDF file.";
    public const string Unreadable = "The file could not be read.";

    private static ReadOnlySpan<byte> Signature => "%PDF-"u8;

    public static FileFilter Filter { get; } = new("PDF File", ["*.PDF", "*.pdf"]);

    /// <summary>The message shown for a document over <paramref name="maxBytes"/>.</summary>
    public static string TooLarge(long maxBytes) => $"The PDF file is too large: at most {maxBytes / (1024 * 1024)} MB.";

    /// <summary>Reads <paramref name="path"/>, or says why it cannot be sent.</summary>
    public static (PdfDocument? Document, string? Refusal) Load(string path, long maxBytes)
    {
        if (!string.Equals(Path.GetExtension(path), ".pdf", StringComparison.OrdinalIgnoreCase)) return (null, NotPdf);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, Unreadable);
            if (info.Length > maxBytes) return (null, TooLarge(maxBytes));
            var bytes = File.ReadAllBytes(path);
            // The size may have changed since it was looked at.
            if (bytes.Length > maxBytes) return (null, TooLarge(maxBytes));
            if (!bytes.AsSpan().StartsWith(Signature)) return (null, NotPdf);
            return (new PdfDocument(Path.GetFileName(path), bytes), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, Unreadable);
        }
    }
}
