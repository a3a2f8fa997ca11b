/*
 * Handles two steps of a video CV: Register attaches uploaded objects to the caller's profile, and
 * Personalise changes the address of its page. Both return a refusal at the first failed check, so
 * the profile is touched only once the checks have passed. Personalise refuses a profile without a
 * video, so Register has to come first.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Hosting;
using Zelvora.Server.Media;

namespace Zelvora.Server.Profiles;

internal static class VideoCvEndpoint
{
    public const string NoVideoYet = "Please upload your video CV first.";

    /// <summary>Registers the stored video (and cover) as the user's video CV; its public page goes live at once.</summary>
    public static async Task<IResult> Register(
        HttpContext http, ZelvoraDb db, BearerCheck bearer, StoredObjects objects, TimeProvider time, CancellationToken ct)
    {
        var (request, userId, refusal) = await bearer.ReadOwnAsync<Upload_VideoCV_Request>(http, r => r.userid, ct);
        if (refusal is not null)
        {
            return Reply.Refuse(refusal);
        }

        if (request.cv_file.Length == 0)
        {
            return Reply.Refuse("The video file name is missing.");
        }

        // The client supplies the name, so ownership is checked before it is stored on a profile
        // with a public page.
        if (!await objects.IsUsersAsync(StoredObjects.CvVideos, request.cv_file, userId, ct))
        {
            return Reply.Refuse("The video was not found in your uploads. Please upload it again.");
        }

        // The cover is optional: an empty name skips this check and, stored below, clears an
        // earlier cover.
        if (request.cv_cover_img.Length > 0 && !await objects.IsUsersAsync(StoredObjects.CvThumbnails, request.cv_cover_img, userId, ct))
        {
            return Reply.Refuse("The thumbnail was not found in your uploads. Please upload it again.");
        }

        var profile = await CvDetails.ForUserAsync(db, userId, ct);
        profile.VideoObject = request.cv_file;
        profile.CoverObject = request.cv_cover_img;
        profile.UpdatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds();
        // Only a profile without a slug draws one; replacing the video keeps the existing slug, so
        // links already shared go on working.
        if (profile.Slug is null)
        {
            var user = await db.Users.AsNoTracking().FirstAsync(u => u.Id == userId, ct);
            profile.Slug = await Slugs.NewDefaultAsync(db, user.Name, ct);
        }

        await db.SaveChangesAsync(ct);
        return Reply.Json(new Upload_VideoCV_Response { result = "true", message = "Your video CV has been uploaded." });
    }

    public static async Task<IResult> Personalise(
        HttpContext http, ZelvoraDb db, BearerCheck bearer, PublicAddress address, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<PersonalizeURL_Request>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var request = body.Value!;
        var caller = await bearer.CallerAsync(http, ct);
        if (caller.Problem is { } denied)
        {
            return Reply.Refuse(denied);
        }

        var profile = BearerCheck.TryParseId(request.cv_id, out var cvId)
            ? await db.CvProfiles.FirstOrDefaultAsync(p => p.Id == cvId, ct)
            : null;
        // The request names a profile id, not a user id, so the owner is compared here. An
        // unparsable id, an unknown one and another user's all get the same refusal, which does
        // not reveal whether the profile exists.
        if (profile is null || profile.UserId != caller.UserId)
        {
            return Reply.Refuse(Problem.Forbidden(BearerCheck.NotYours));
        }

        if (profile.VideoObject.Length == 0)
        {
            return Reply.Refuse(NoVideoYet);
        }

        // " Jane Doe " becomes "jane-doe" and passes, while "Jane_Doe" becomes "jane_doe" and is
        // refused for its underscore. The length is judged after normalising.
        var slug = Slugs.Normalise(request.edited_share_url);
        if (!Slugs.IsValid(slug))
        {
            return Reply.Refuse("Use 3 to 40 lower-case letters, digits and hyphens.");
        }

        // The current slug skips the lookup, which would find this very row and call it taken.
        if (slug != profile.Slug)
        {
            if (await db.CvProfiles.AnyAsync(p => p.Slug == slug, ct))
            {
                return Reply.Refuse("This address is already taken. Please try another name.");
            }

            profile.Slug = slug;
            // Two requests can both pass the query above before either saves, so a failed save is
            // answered as a taken address too.
            try
            {
                await db.SaveChangesAsync(ct);
            }
            catch (DbUpdateException)
            {
                return Reply.Refuse("This address is already taken. Please try another name.");
            }
        }

        return Reply.Json(new PersonalizeURL_Response
        {
            result = "true",
            message = "Your video CV address has been updated.",
            data = CvDetails.SharableUrl(profile, address),
        });
    }
}
