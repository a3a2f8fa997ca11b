/*
 * Collects form parts through chained AddField and AddFile calls; HttpService calls ToContent
 * while building the request, and that is where the encoding is chosen from the parts present.
 */
namespace Zelvora.Platform.Net;

/// <summary>Named text fields and file parts in the order added; multipart when it holds a file part, URL-encoded otherwise.</summary>
public sealed class HttpForm
{
    private readonly List<FormPart> _parts = new();

    public IReadOnlyList<FormPart> Parts => _parts;

    public bool HasFile => _parts.Any(p => p.File != null);

    public HttpForm AddField(string name, string value)
    {
        // A null value is stored as "", so the field is still sent, only empty.
        _parts.Add(new FormPart(name, value ?? "", null));
        return this;
    }

    public HttpForm AddFile(string name, byte[] bytes, string fileName, string mimeType)
    {
        // A non-null File is what marks a file part; its Value stays "" and is not sent.
        _parts.Add(new FormPart(name, "", new FormFile(bytes, fileName, mimeType)));
        return this;
    }

    internal HttpContent ToContent()
    {
        if (!HasFile) return new FormUrlEncodedContent(_parts.Select(p => new KeyValuePair<string, string>(p.Name, p.Value)));
        var multipart = new MultipartFormDataContent();
        foreach (var p in _parts)
        {
            if (p.File == null)
            {
                multipart.Add(new StringContent(p.Value), p.Name);
                continue;
            }
            var file = new ByteArrayContent(p.File.Bytes);
            // This constructor takes a bare type such as "image/png"; a malformed one throws
            // FormatException, which HttpService.Send turns into a status 0 reply.
            file.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(p.File.MimeType);
            multipart.Add(file, p.Name, p.File.FileName);
        }
        return multipart;
    }
}

public sealed record FormPart(string Name, string Value, FormFile? File);

public sealed record FormFile(byte[] Bytes, string FileName, string MimeType);
