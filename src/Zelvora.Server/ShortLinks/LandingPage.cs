using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;
using Zelvora.Server.Pages;

namespace Zelvora.Server.ShortLinks;

/// <summary>
/// What a short link opens in a browser: the preview tags messaging apps read, a button that opens the same place in
/// the app, and the way to get the app when it is not installed.
/// </summary>
internal static class LandingPage
{
    public const string OpenButtonId = "open-in-app";
    public const string GetAppId = "get-app";

    /// <summary>
    /// An interview link itself opened in a browser (the long link, or a link under the web site sent by hand): the
    /// same page, named after the catalogue interview; a user's own interview stays unnamed.
    /// </summary>
    public static async Task<IResult> InterviewAsync(int id, string second, ZelvoraDb db, ShortLinkRules rules, CancellationToken ct)
    {
        var interview = await db.Interviews.AsNoTracking().Where(i => i.Id == id).Select(i => new { i.Name, i.OwnerUserId }).FirstOrDefaultAsync(ct);
        if (interview is null || second.Length > 16 || !second.All(char.IsAsciiDigit)) return NotFound();
        var name = interview.OwnerUserId is null ? interview.Name : "An interview in Zelvora";
        return Render("Zelvora", name, rules.WebSite + id + "/" + second, rules.ShareImageLink, id + "/" + second);
    }

    public static async Task<IResult> ShowAsync(string code, HttpContext http, ZelvoraDb db, ShortLinkRules rules, CancellationToken ct)
    {
        var link = ShortLinkCodes.IsWellFormed(code) ? await db.ShortLinks.AsNoTracking().FirstOrDefaultAsync(l => l.Code == code, ct) : null;
        var domain = link is null ? null : rules.Domains.FirstOrDefault(d => string.Equals(d, link.DomainUriPrefix, StringComparison.OrdinalIgnoreCase));
        // A link is only found under the path of the domain it was made for.
        if (link is null || domain is null || new Uri(domain).AbsolutePath.TrimEnd('/') + "/" + code != http.Request.Path.Value)
        {
            return NotFound();
        }

        return Render(link.SocialTitle.Length > 0 ? link.SocialTitle : "Zelvora", link.SocialDescription, domain + "/" + code,
            link.SocialImageLink, rules.PathUnderWebSite(link.Link) ?? "");
    }

    private static IResult Render(string title, string description, string url, string image, string pathUnderWebSite)
    {
        var head = Meta("og:title", title) + Meta("og:description", description) + Meta("og:url", url)
            + Meta("og:type", "website") + Meta("twitter:card", image.Length > 0 ? "summary_large_image" : "summary")
            + (image.Length > 0 ? Meta("og:image", image) : "")
            + $"<meta name=\"description\" content=\"{HtmlPage.Encode(description)}\">";
        var body = "<div class=\"card\">" +
            $"<h1 id=\"title\">{HtmlPage.Encode(description.Length > 0 ? description : title)}</h1>" +
            "<p>You have been invited to practise this interview in Zelvora.</p>" +
            $"<a class=\"button\" id=\"{OpenButtonId}\" href=\"{HtmlPage.Encode(ShortLinkRules.AppLink(pathUnderWebSite))}\">Open in Zelvora</a>" +
            $"<p class=\"muted\">Zelvora not installed? <a id=\"{GetAppId}\" href=\"/app\">Get the app</a>, sign in, then open this link again.</p></div>";
        return HtmlPage.Render(title, body, head: head);
    }

    private static IResult NotFound() => HtmlPage.Render("Not found",
        "<div class=\"card\"><h1>This link is not here</h1><p>It may have been mistyped. <a href=\"/app\">Get the Zelvora app</a></p></div>",
        StatusCodes.Status404NotFound);

    private static string Meta(string property, string content) =>
        $"<meta property=\"{property}\" content=\"{HtmlPage.Encode(content)}\">";
}
