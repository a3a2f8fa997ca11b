/*
 * Serves two HTML pages under /admin/crashes: a list of the newest reports and one report in full.
 * MapCrashPages puts both routes in a group that requires an operator, and each handler queries
 * without tracking, builds its markup in a StringBuilder and hands it to HtmlPage.Render. Report
 * text comes from whoever posted the crash, so each such value goes through HtmlPage.Encode before
 * it joins the markup. The pages only read; reports are written by the crash intake.
 */
using System.Globalization;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;
using Zelvora.Server.Operators;
using Zelvora.Server.Pages;

namespace Zelvora.Server.Crashes;

/// <summary>The operator's view of the crash reports: the latest first, each with its stack.</summary>
internal static class CrashPages
{
    /// <summary>
    /// Caps the list, which has no further pages; an older report can still be opened by its id.
    /// </summary>
    public const int PageSize = 100;

    public static IEndpointRouteBuilder MapCrashPages(this IEndpointRouteBuilder routes)
    {
        // The operator check belongs to the group, so a new page has to be mapped on admin, not on
        // routes, to be covered by it.
        var admin = routes.MapGroup("/admin/crashes").RequireOperator().ExcludeFromDescription();
        admin.MapGet("/", List);
        // The int constraint keeps other text from matching, so Show runs only with a parsed
        // number.
        admin.MapGet("/{id:int}", Show);
        return routes;
    }

    private static async Task<IResult> List(ZelvoraDb db, CancellationToken ct)
    {
        // Id settles the order of reports received in the same millisecond. The projection leaves
        // Stack and Payload in the database, as the list shows neither and both can be long.
        var reports = await db.CrashReports.AsNoTracking().OrderByDescending(r => r.ReceivedAtMs).ThenByDescending(r => r.Id).Take(PageSize)
            .Select(r => new { r.Id, r.ReceivedAtMs, r.Handled, r.ExceptionType, r.Message, r.Release })
            .ToListAsync(ct);
        var body = new StringBuilder("<div class=\"card\"><h1>Crash reports</h1>");
        if (reports.Count == 0)
        {
            body.Append("<p class=\"muted\">No reports yet.</p>");
        }

        foreach (var r in reports)
        {
            // An event that carried only a message has an empty ExceptionType, and the placeholder
            // keeps its link visible and clickable.
            body.Append("<p><a href=\"/admin/crashes/").Append(r.Id.ToString(CultureInfo.InvariantCulture)).Append("\">")
                .Append(HtmlPage.Encode(r.ExceptionType.Length > 0 ? r.ExceptionType : "(no exception)")).Append("</a> ")
                .Append(r.Handled ? "<span class=\"muted\">handled</span>" : "<span class=\"error\">crash</span>")
                .Append("<br>").Append(HtmlPage.Encode(r.Message))
                .Append("<br><span class=\"muted\">").Append(HtmlPage.Encode(When(r.ReceivedAtMs))).Append(" · version ")
                .Append(HtmlPage.Encode(r.Release)).Append("</span></p>");
        }

        return HtmlPage.Render("Crash reports", body.Append("</div>").ToString());
    }

    private static async Task<IResult> Show(int id, ZelvoraDb db, CancellationToken ct)
    {
        var r = await db.CrashReports.AsNoTracking().FirstOrDefaultAsync(c => c.Id == id, ct);
        if (r is null) return HtmlPage.Render("Crash report", "<div class=\"card\"><p class=\"error\">There is no such report.</p></div>", StatusCodes.Status404NotFound);
        var body = new StringBuilder("<div class=\"card\"><h1>").Append(HtmlPage.Encode(r.ExceptionType)).Append("</h1>")
            .Append("<p>").Append(HtmlPage.Encode(r.Message)).Append("</p>")
            .Append("<p class=\"muted\">").Append(r.Handled ? "Handled" : "Crash").Append(" · version ").Append(HtmlPage.Encode(r.Release))
            .Append(" · ").Append(HtmlPage.Encode(r.Platform)).Append(" · occurred ").Append(HtmlPage.Encode(When(r.OccurredAtMs)))
            .Append(" · received ").Append(HtmlPage.Encode(When(r.ReceivedAtMs))).Append("</p>")
            .Append("<pre>").Append(HtmlPage.Encode(r.Stack)).Append("</pre>")
            .Append("<p><a href=\"/admin/crashes/\">All reports</a></p></div>");
        return HtmlPage.Render("Crash report", body.ToString());
    }

    /// <summary>
    /// The offset is zero, so the quoted 'UTC' literal is true of the time shown: 0 gives
    /// "1970-01-01 00:00:00 UTC".
    /// </summary>
    private static string When(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
}
