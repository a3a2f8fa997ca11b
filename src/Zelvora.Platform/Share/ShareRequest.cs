namespace Zelvora.Platform.Share;

/// <summary>What the app hands to the share sheet: a subject, a text (often holding a link) and files, any of them empty.</summary>
public sealed record ShareRequest(string Subject, string Text, IReadOnlyList<string> Files)
{
    public ShareRequest(string subject, string text)
        : this(subject, text, [])
    {
    }

    /// <summary>The first web address in the text, or null: what "Copy link" copies.</summary>
    public string? Link
    {
        get
        {
            foreach (var word in Text.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
            {
                if (Uri.TryCreate(word, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                    return word;
            }
            return null;
        }
    }
}
