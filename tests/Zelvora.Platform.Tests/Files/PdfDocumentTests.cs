/*
 * Writes small files to a temporary folder and checks what PdfDocument.Load returns for each: a
 * document with no refusal, or a refusal with no document. A missing file and the wording of the
 * size limit are checked separately.
 */
using System.Text;
using Zelvora.Platform.Files;

namespace Zelvora.Platform.Tests.Files;

/// <summary>What the CV document control accepts, read from real files.</summary>
public sealed class PdfDocumentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zelvora-pdf-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The name and the leading bytes must both fit, as the notes.txt and picture.pdf rows show. In
    /// the last row 38 bytes exceed a limit of 16, which the message gives as 0 MB.
    /// </summary>
    [Theory]
    [InlineData("my cv.pdf", "%PDF-1.7\n1 0 obj\n", 1024, null)]
    [InlineData("SHOUTED.PDF", "%PDF-1.4\n", 1024, null)]
    [InlineData("notes.txt", "%PDF-1.4\n", 1024, PdfDocument.NotPdf)]
    [InlineData("picture.pdf", "\x89PNG\r\n\x1a\n", 1024, PdfDocument.NotPdf)]
    [InlineData("empty.pdf", "", 1024, PdfDocument.NotPdf)]
    [InlineData("big.pdf", "%PDF-1.4\nlong enough to pass the limit", 16, "The PDF file is too large: at most 0 MB.")]
    public void A_document_is_taken_only_when_it_is_a_pdf_within_the_limit(string name, string content, long maxBytes, string? refusal)
    {
        var path = Path.Combine(_dir, name);
        // Latin-1 writes each character here as one byte, so \x89 stays a single byte; UTF-8 would
        // make it two.
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(content));

        var (document, why) = PdfDocument.Load(path, maxBytes);

        Assert.Equal(refusal, why);
        if (refusal is null)
        {
            Assert.Equal(name, document!.FileName);
            Assert.Equal(File.ReadAllBytes(path), document.Bytes);
        }
        else
        {
            Assert.Null(document);
        }
    }

    [Fact]
    public void A_file_that_went_away_is_refused_as_unreadable()
    {
        Assert.Equal(PdfDocument.Unreadable, PdfDocument.Load(Path.Combine(_dir, "gone.pdf"), 1024).Refusal);
    }

    [Fact]
    public void The_limit_message_names_the_server_limit_in_megabytes()
    {
        Assert.Equal("The PDF file is too large: at most 10 MB.", PdfDocument.TooLarge(Contracts.CareerFormFields.MaxResumeBytes));
    }
}
