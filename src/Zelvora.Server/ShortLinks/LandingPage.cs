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

    public static async Task<IResult> ShowAsync(string code, HttpContext http, ZelvoraDb db, ShortLinkRules rules, CancellationToken ct)
    {
        var link = ShortLinkCodes.IsWellFormed(code) ? await db.ShortLinks.AsNoTracking().FirstOrDefaultAsync(l => l.Code == code, ct) : null;
        var domain = link is null ? null : rules.Domains.FirstOrDefault(d => string.Equals(d, link.DomainUriPrefix, StringComparison.OrdinalIgnoreCase));
        // A link is only found under the path of the domain it was made for.
        if (link is null || domain is null || new Uri(domain).AbsolutePath.TrimEnd('/') + "/" + code != http.Request.Path.Value)
        {
            return HtmlPage.Render("Not found",
                "<div class=\"card\"><h1>This link is not here</h1><p>It may have been mistyped. <a href=\"/app\">Get the Zelvora app</a></p></div>",
                StatusCodes.Status404NotFound);
        }

        var path = rules.PathUnderWebSite(link.Link) ?? "";
        var title = link.SocialTitle.Length > 0 ? link.SocialTitle : "Zelvora";
        var head = Meta("og:title", title) + Meta("og:description", link.SocialDescription) + Meta("og:url", domain + "/" + code)
            + Meta("og:type", "website") + Meta("twitter:card", "summary_large_image")
            + (link.SocialImageLink.Length > 0 ? Meta("og:image", link.SocialImageLink) : "")
            + $"<meta name=\"description\" content=\"{HtmlPage.Encode(link.SocialDescription)}\">";
        var body = "<div class=\"card\">" +
            $"<h1 id=\"title\">{HtmlPage.Encode(link.SocialDescription.Length > 0 ? link.SocialDescription : title)}</h1>" +
            "<p>You have been invited to practise this interview in Zelvora.</p>" +
            $"<a class=\"button\" id=\"{OpenButtonId}\" href=\"{HtmlPage.Encode(ShortLinkRules.AppLink(path))}\">Open in Zelvora</a>" +
            $"<p class=\"muted\">Zelvora not installed? <a id=\"{GetAppId}\" href=\"/app\">Get the app</a>, sign in, then open this link again.</p></div>";
        return HtmlPage.Render(title, body, head: head);
    }

    private static string Meta(string property, string content) =>
        $"<meta property=\"{property}\" content=\"{HtmlPage.Encode(content)}\">";
}
