/*
 * Creates short links and registers the routes that open them. CreateAsync checks the key, body,
 * domain, long link and field lengths in that order, and answers the first failure through Error
 * before the database is touched. CodeForAsync then finds or stores the link by a hash of domain
 * and long link, so asking again returns the same code.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.ShortLinks;

/// <summary>
/// The short-link service in the REST shape the app speaks: POST /shortlinks/v1/shortLinks?key=KEY with a
/// dynamicLinkInfo body, answered with shortLink and previewLink, or with an error object as that interface gives it.
/// </summary>
internal static class ShortLinksApi
{
    public const string Path = "/shortlinks/v1/shortLinks";

    public static IEndpointRouteBuilder MapShortLinks(this IEndpointRouteBuilder routes, ServerSettings settings)
    {
        routes.MapPost(Path, CreateAsync).ExcludeFromDescription().DisableAntiforgery();
        // One route per distinct domain path, because routes are mapped before the server knows
        // its address: the default gives "/l/{code}", a domain without a path gives "/{code}".
        foreach (var path in ShortLinkRules.LandingPaths(settings))
        {
            routes.MapGet(path + "/{code}", LandingPage.ShowAsync).ExcludeFromDescription();
        }
        // The int constraint keeps this two-part pattern from taking landing pages such as
        // "/l/{code}".
        routes.MapGet("/{id:int}/{second}", LandingPage.InterviewAsync).ExcludeFromDescription();
        routes.MapGet(ShareImage.Path, () => Results.Bytes(ShareImage.Png, "image/png")).ExcludeFromDescription();
        return routes;
    }

    private static async Task<IResult> CreateAsync(HttpContext http, ServerSettings settings, ShortLinkRules rules, ZelvoraDb db, TimeProvider clock, CancellationToken ct)
    {
        if (!KeyMatches(http.Request.Query["key"].ToString(), settings.ShortLinks.ApiKey))
        {
            return Error(StatusCodes.Status400BadRequest, "API key not valid. Please pass a valid API key.", "INVALID_ARGUMENT");
        }

        DynamicLink_Request? request;
        try
        {
            request = await JsonSerializer.DeserializeAsync<DynamicLink_Request>(http.Request.Body, Json, ct);
        }
        catch (JsonException)
        {
            // Unreadable JSON then gets the same refusal as a body of "null" or one without
            // dynamicLinkInfo.
            request = null;
        }
        var info = request?.dynamicLinkInfo;
        if (info is null) return Error(StatusCodes.Status400BadRequest, "Invalid JSON payload received.", "INVALID_ARGUMENT");

        // Domain ignores case and a trailing "/" but returns the configured spelling, so variants
        // of one prefix lead to the same hash and code.
        if (rules.Domain(info.domainUriPrefix ?? "") is not { } domain)
        {
            return Error(StatusCodes.Status400BadRequest, $"Your project does not own Dynamic Links domain: {info.domainUriPrefix}", "INVALID_ARGUMENT");
        }
        if (info.link is not { Length: > 0 and <= FieldLimits.LongText } link || rules.PathUnderWebSite(link) is null)
        {
            return Error(StatusCodes.Status400BadRequest, "Long link is not a link under this project's web site: " + info.link, "INVALID_ARGUMENT");
        }
        var social = info.socialMetaTagInfo ?? new socialMetaTagInfo_Class();
        if (TooLong(social.socialTitle, FieldLimits.ShortText) || TooLong(social.socialDescription, FieldLimits.LongText)
            || TooLong(social.socialImageLink, FieldLimits.LongText) || TooLong(info.androidInfo?.androidPackageName, FieldLimits.ShortText)
            || TooLong(info.iosInfo?.iosBundleId, FieldLimits.ShortText))
        {
            return Error(StatusCodes.Status400BadRequest, "A social or app field is too long.", "INVALID_ARGUMENT");
        }

        // These fields are stored only when the link is new; for a known link CodeForAsync returns
        // the existing code and leaves its row, social texts included, unchanged.
        var entry = new ShortLink
        {
            LongLinkHash = HashOf(domain, link),
            DomainUriPrefix = domain,
            Link = link,
            AndroidPackageName = info.androidInfo?.androidPackageName ?? "",
            IosBundleId = info.iosInfo?.iosBundleId ?? "",
            SocialTitle = social.socialTitle ?? "",
            SocialDescription = social.socialDescription ?? "",
            SocialImageLink = social.socialImageLink ?? "",
            CreatedAtMs = clock.GetUtcNow().ToUnixTimeMilliseconds(),
        };
        var code = await CodeForAsync(db, entry, ct);
        // LandingPage compares the request path without its query, so the preview link opens the
        // same page as the short link.
        var shortLink = domain + "/" + code;
        return Results.Json(new DynamicLink_Response { shortLink = shortLink, previewLink = shortLink + "?d=1" }, Json);
    }

    /// <summary>
    /// The code of the long link: the one it already has, else a new random one. Of parallel requests for the same
    /// link only one insert can win the unique hash; the others read the winner's code.
    /// </summary>
    private static async Task<string> CodeForAsync(ZelvoraDb db, ShortLink entry, CancellationToken ct)
    {
        // Up to five tries: failures at attempts 0 to 3 clear the tracker and search again, while
        // a failure at attempt 4 passes the filter and reaches the caller.
        for (var attempt = 0; ; attempt++)
        {
            var existing = await db.ShortLinks.AsNoTracking().Where(l => l.LongLinkHash == entry.LongLinkHash).Select(l => l.Code).FirstOrDefaultAsync(ct);
            if (existing is not null) return existing;
            // EF Core takes 0 as a key not yet set, so a retry adds the entry as a fresh row with
            // a fresh code.
            entry.Id = 0;
            entry.Code = ShortLinkCodes.New();
            db.ShortLinks.Add(entry);
            try
            {
                await db.SaveChangesAsync(ct);
                return entry.Code;
            }
            catch (DbUpdateException) when (attempt < 4)
            {
                // Another request stored this link first (or, far less likely, drew the same code): look again.
                db.ChangeTracker.Clear();
            }
        }
    }

    /// <summary>
    /// An empty expected key fails before the comparison, so an empty given key cannot match it.
    /// For keys of equal length the time taken does not show where they differ.
    /// </summary>
    private static bool KeyMatches(string given, string expected) =>
        expected.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    private static bool TooLong(string? text, int limit) => text is { } t && t.Length > limit;

    /// <summary>
    /// The line break keeps the two parts apart: without it "ab" + "c" and "a" + "bc" would hash
    /// alike. Changing this format would give links already stored a second code.
    /// </summary>
    private static string HashOf(string domain, string link) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(domain + "\n" + link)));

    private static IResult Error(int status, string message, string kind) =>
        Results.Json(new { error = new { code = status, message, status = kind } }, statusCode: status);

    /// <summary>
    /// System.Text.Json skips public fields by default; this option makes it read and write them.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
}
