/*
 * Builds the shared HTML frame of the server's pages and sends it with fixed security headers.
 * Page classes hand Render a title and finished body markup; it assembles the document and returns
 * a PageResult, which writes headers, status and text once the framework executes it. The look
 * comes from Stylesheet, which PagesApi serves at the address the frame links to. Callers must
 * encode the values they place in the body themselves.
 */
using System.Net;
using System.Text;

namespace Zelvora.Server.Pages;

/// <summary>
/// The frame of the server's public pages. Every value put into a page goes through <see cref="Encode"/>, and the
/// content policy forbids scripts, so text a user typed can never run in a visitor's browser.
/// </summary>
internal static class HtmlPage
{
    /// <summary>
    /// Served as a file of its own because the policy in ExecuteAsync accepts styles from this
    /// origin but no inline ones. The class names are used in the markup of the page classes, so
    /// renaming one here means changing it there.
    /// </summary>
    public const string Stylesheet = """
        :root { --navy: #14213D; --teal: #14B8A6; --amber: #F59E0B; --paper: #F8FAFC; --slate: #64748B; --red: #EF4444; }
        * { box-sizing: border-box; }
        body { margin: 0; font-family: system-ui, "Segoe UI", Roboto, "Noto Sans", sans-serif; background: var(--paper); color: var(--navy); }
        header { background: var(--navy); color: white; padding: 16px 24px; font-size: 22px; font-weight: 600; }
        main { max-width: 560px; margin: 32px auto; padding: 0 16px; }
        .card { background: white; border-radius: 12px; box-shadow: 0 4px 16px rgba(20, 33, 61, .12); padding: 24px; }
        h1 { font-size: 28px; margin: 0 0 16px; }
        p { line-height: 1.5; }
        .muted { color: var(--slate); }
        .error { color: var(--red); font-weight: 600; }
        label { display: block; margin: 16px 0 8px; font-weight: 600; }
        input[type=password] { width: 100%; padding: 12px; font-size: 16px; border: 1px solid var(--slate); border-radius: 8px; }
        input[type=password]:focus { outline: 3px solid var(--teal); border-color: var(--teal); }
        button { margin-top: 24px; width: 100%; padding: 14px; font-size: 17px; border: 0; border-radius: 12px; background: var(--teal); color: white; cursor: pointer; }
        button:hover { filter: brightness(.95); }
        video, .thumb { width: 100%; border-radius: 12px; background: black; display: block; }
        .thumb { margin-bottom: 16px; aspect-ratio: 9 / 16; object-fit: cover; max-height: 240px; width: auto; }
        a { color: var(--teal); }
        a.button { display: block; margin-top: 24px; padding: 14px; font-size: 17px; border-radius: 12px; background: var(--teal); color: white; text-align: center; text-decoration: none; }
        a.button:hover, a.button:focus { filter: brightness(.95); outline: 3px solid var(--navy); }
        pre { white-space: pre-wrap; overflow-wrap: anywhere; font-size: 13px; background: var(--paper); padding: 12px; border-radius: 8px; }
        """;

    /// <summary>
    /// Escapes quotes as well as angle brackets and ampersands, so the result also fits inside a
    /// quoted attribute, as in the hidden token field of the reset form.
    /// </summary>
    public static string Encode(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Only the title is encoded here: "R&amp;D" becomes "R&amp;amp;D". Body and head are inserted
    /// as they are, so text from a user must pass through Encode before it gets here.
    /// </summary>
    public static IResult Render(string title, string body, int status = StatusCodes.Status200OK, string head = "")
    {
        var html = new StringBuilder()
            .Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(Encode(title)).Append(" · Zelvora</title>")
            .Append(head)
            .Append("<link rel=\"stylesheet\" href=\"/static/site.css\"></head><body><header>Zelvora</header><main>")
            .Append(body)
            .Append("</main></body></html>")
            .ToString();
        return new PageResult(html, status);
    }

    private sealed class PageResult(string html, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            // Headers and status have to be set before WriteAsync, since the first write starts
            // the response and they can't be changed after that.
            var headers = http.Response.Headers;
            // Everything starts out forbidden, then styles, images, media and form posts are
            // allowed from this origin. A page that needs another source, or an inline style,
            // won't work until this line changes.
            headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; media-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";
            // The reset page's address holds its secret; it must not travel to other sites.
            headers["Referrer-Policy"] = "no-referrer";
            // Keeps browsers and proxies from storing pages, among them the reset form with its
            // token in a hidden field.
            headers.CacheControl = "no-store";
            http.Response.StatusCode = status;
            http.Response.ContentType = "text/html; charset=utf-8";
            return http.Response.WriteAsync(html);
        }
    }
}
