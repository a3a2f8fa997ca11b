/*
 * Serves one video CV per slug as three GET routes: an HTML page, the video it plays and the
 * thumbnail it shows. Each handler begins with FindAsync, which turns the slug into a profile and
 * its user, or null when there is nothing to show. The page holds only addresses under the same
 * slug, so the browser comes back for the video and the picture in separate requests, and each of
 * these looks the slug up anew.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Media;
using Zelvora.Server.Profiles;

namespace Zelvora.Server.Pages;

/// <summary>The public video CV page: thumbnail, name and a player that streams the video with range requests.</summary>
internal static class CvPage
{
    public static IEndpointRouteBuilder MapCvPages(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/cv/{slug}", Show).ExcludeFromDescription();
        routes.MapGet("/cv/{slug}/video.mp4", Video).ExcludeFromDescription();
        routes.MapGet("/cv/{slug}/thumbnail", Thumbnail).ExcludeFromDescription();
        return routes;
    }

    private static async Task<IResult> Show(string slug, ZelvoraDb db, CancellationToken ct)
    {
        var found = await FindAsync(db, slug, ct);
        // FindAsync returns a nullable pair; this pattern fails on null and otherwise unpacks both
        // halves, so profile and user are set below.
        if (found is not var (profile, user))
        {
            return NotFound();
        }

        // Encoded here because the body reaches HtmlPage.Render as finished markup. The title
        // further down gets the raw name, as Render encodes titles itself and "A & B" would
        // otherwise be escaped twice.
        var name = HtmlPage.Encode(profile.Name.Length > 0 ? profile.Name : user.Name);
        var basePath = "/cv/" + Uri.EscapeDataString(slug);
        // Without a cover object the thumbnail route answers 404, so neither the poster nor the
        // image is written.
        var poster = profile.CoverObject.Length > 0 ? $" poster=\"{basePath}/thumbnail\"" : "";
        var thumbnail = profile.CoverObject.Length > 0 ? $"<img class=\"thumb\" id=\"thumbnail\" src=\"{basePath}/thumbnail\" alt=\"{name}\">" : "";
        // Blank parts are dropped before joining, so a profile with no skills and the city Oslo
        // shows "Oslo" without a stray separator.
        var details = string.Join(" · ", new[] { profile.Skills, profile.City }.Where(t => t.Length > 0).Select(HtmlPage.Encode));
        return HtmlPage.Render(profile.Name.Length > 0 ? profile.Name : user.Name,
            $"<div class=\"card\">{thumbnail}<h1 id=\"name\">{name}</h1>" +
            (details.Length > 0 ? $"<p class=\"muted\">{details}</p>" : "") +
            $"<video id=\"player\" controls preload=\"metadata\" playsinline{poster}><source src=\"{basePath}/video.mp4\" type=\"video/mp4\"></video>" +
            "<p class=\"muted\">Video CV recorded with Zelvora.</p></div>");
    }

    private static async Task<IResult> Video(string slug, ZelvoraDb db, StoredObjects objects, CancellationToken ct)
    {
        var found = await FindAsync(db, slug, ct);
        var opened = found is var (profile, _) ? await objects.OpenUsersAsync(StoredObjects.CvVideos, profile.VideoObject, profile.UserId, ct) : null;
        // The stored content type is ignored and the video goes out as MP4. An unknown slug and an
        // object that could not be opened end in the same plain 404.
        return opened is var (content, _) ? Results.Stream(content, "video/mp4", enableRangeProcessing: true) : Results.NotFound();
    }

    private static async Task<IResult> Thumbnail(string slug, ZelvoraDb db, StoredObjects objects, CancellationToken ct)
    {
        var found = await FindAsync(db, slug, ct);
        var opened = found is var (profile, _) && profile.CoverObject.Length > 0
            ? await objects.OpenUsersAsync(StoredObjects.CvThumbnails, profile.CoverObject, profile.UserId, ct)
            : null;
        // Only picture types are passed on, so an uploaded object can never be served as a page of this site.
        return opened is var (content, type) && type.StartsWith("image/", StringComparison.Ordinal) && !type.Contains("svg", StringComparison.Ordinal)
            ? Results.Stream(content, type)
            : Results.NotFound();
    }

    private static async Task<(CvProfile, User)?> FindAsync(ZelvoraDb db, string slug, CancellationToken ct)
    {
        // A malformed slug is turned away before any database query.
        if (!Slugs.IsValid(slug))
        {
            return null;
        }

        // A profile without a registered video counts as not found, which hides its page and
        // thumbnail too.
        var profile = await db.CvProfiles.AsNoTracking().FirstOrDefaultAsync(p => p.Slug == slug && p.VideoObject != "", ct);
        // The profile's user must exist as well; a profile left without one is treated as missing.
        var user = profile is null ? null : await db.Users.AsNoTracking().FirstOrDefaultAsync(u => u.Id == profile.UserId, ct);
        return profile is null || user is null ? null : (profile, user);
    }

    private static IResult NotFound() => HtmlPage.Render("Not found",
        "<div class=\"card\"><h1>This video CV is not here</h1><p>The address may have changed or the video CV was removed.</p></div>",
        StatusCodes.Status404NotFound);
}
