namespace Zelvora.Server.Hosting;

public sealed class ShortLinkSettings
{
    /// <summary>The key every short-link request must carry as <c>?key=</c>; empty refuses every request.</summary>
    public string ApiKey { get; set; } = "";

    /// <summary>
    /// The short-link domains this server answers for, separated by commas (for example
    /// "https://zlv.example.org/l"); empty means the public address followed by "l".
    /// </summary>
    public string DomainUriPrefixes { get; set; } = "";

    /// <summary>The web site every long link must lie under; empty means the public address.</summary>
    public string WebSite { get; set; } = "";
}
