namespace Zelvora.Server.Data.Entities;

/// <summary>
/// A short link handed out by the short-link service: its random code, the long link it stands for and the preview
/// a messaging app shows for it. <see cref="LongLinkHash"/> keys the long link (with its domain) so asking again
/// for the same link gives back the same code.
/// </summary>
public sealed class ShortLink
{
    public int Id { get; set; }
    public string Code { get; set; } = "";
    public string LongLinkHash { get; set; } = "";
    public string DomainUriPrefix { get; set; } = "";
    public string Link { get; set; } = "";
    public string AndroidPackageName { get; set; } = "";
    public string IosBundleId { get; set; } = "";
    public string SocialTitle { get; set; } = "";
    public string SocialDescription { get; set; } = "";
    public string SocialImageLink { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
