/*
 * Lets holders of a hosting token register a video and later ask how far its upload has come.
 * Create validates the JSON entry, has TusEndpoints.StartAsync record an upload of the declared
 * size, stores a video row pointing to it and returns the tus address for the bytes. Check joins
 * the two rows again to report progress. Both methods authenticate through HostingAuth, and a
 * video is visible only to the token that created it.
 */
using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.VideoHosting;

/// <summary>
/// The video-hosting service: a video entry is created with its upload's declared size and answered with the
/// address of a tus upload, to which the bytes then go.
/// </summary>
internal static class VideoHostingApi
{
    public const string Prefix = "/videohosting";

    public static IEndpointRouteBuilder MapVideoHosting(this IEndpointRouteBuilder routes)
    {
        var hosting = routes.MapGroup(Prefix).WithTags("Video hosting").DisableAntiforgery();
        hosting.MapPost("/me/videos", Create);
        hosting.MapGet("/videos/{id:int}", Check);
        // Nested in this group, so uploads live under "/videohosting/tus", the address Create
        // builds from Root plus "tus/".
        TusEndpoints.Map(hosting.MapGroup("/tus"));
        return routes;
    }

    private static async Task<IResult> Create(HttpContext http, ZelvoraDb db, TusFiles files, TimeProvider time, CancellationToken ct)
    {
        var token = await HostingAuth.TokenAsync(http, db, ct);
        if (token is null) return Error("A valid access token is needed.", StatusCodes.Status401Unauthorized);
        Create_Video_Request request;
        try
        {
            using var reader = new StreamReader(http.Request.Body);
            request = RecordJson.Parse<Create_Video_Request>(await reader.ReadToEndAsync(ct));
        }
        catch (RecordFormatException)
        {
            return Error("The body is not a video entry.", StatusCodes.Status400BadRequest);
        }

        if (request.upload.approach != "tus") return Error("Only the tus upload approach is offered.", StatusCodes.Status400BadRequest);
        // The size arrives as text, and digits only are accepted: "1048576" passes, while "", "-1"
        // and "1,000" fail. Sizes above the tus limit get the same 400.
        if (!long.TryParse(request.upload.size, NumberStyles.None, CultureInfo.InvariantCulture, out var size) || size > TusFiles.MaxUploadBytes)
        {
            return Error("upload.size must be the file's byte count.", StatusCodes.Status400BadRequest);
        }

        if (request.name.Length > FieldLimits.ShortText || request.description.Length > FieldLimits.LongText)
        {
            return Error("The name or description is too long.", StatusCodes.Status400BadRequest);
        }

        // Saves the upload row and its file first, since the video row needs the upload's id. All
        // validation must stay above this call, or a refused request would leave an upload behind.
        var upload = await TusEndpoints.StartAsync(db, files, size, "", time, ct);
        var video = new HostedVideo
        {
            OperatorTokenId = token.Id,
            Name = request.name,
            Description = request.description,
            UploadId = upload.Id,
            CreatedAtMs = upload.CreatedAtMs,
        };
        db.HostedVideos.Add(video);
        // Must precede the reply, which uses the video's id; nothing here sets that id, it comes
        // from the save.
        await db.SaveChangesAsync(ct);
        var root = Root(http);
        // uri is relative and lacks the prefix, as in "/videos/7", while link and upload_link are
        // absolute. The nested braces set a property on the upload object the response already
        // holds rather than assigning a new one.
        var reply = new Create_Video_Response
        {
            uri = "/videos/" + video.Id.ToString(CultureInfo.InvariantCulture),
            name = video.Name,
            description = video.Description,
            link = root + "videos/" + video.Id.ToString(CultureInfo.InvariantCulture),
            upload = { upload_link = root + "tus/" + upload.Id },
        };
        return Results.Text(RecordJson.Serialize(reply), "application/json; charset=utf-8", statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> Check(int id, HttpContext http, ZelvoraDb db, CancellationToken ct)
    {
        var token = await HostingAuth.TokenAsync(http, db, ct);
        if (token is null) return Error("A valid access token is needed.", StatusCodes.Status401Unauthorized);
        // Filtering by token makes another token's video look the same as a missing one: both give
        // 404. So does a video whose upload row is gone, as after a tus DELETE.
        var video = await db.HostedVideos.AsNoTracking().FirstOrDefaultAsync(v => v.Id == id && v.OperatorTokenId == token.Id, ct);
        var upload = video is null ? null : await db.TusUploads.AsNoTracking().FirstOrDefaultAsync(u => u.Id == video.UploadId, ct);
        if (video is null || upload is null) return Error("There is no such video.", StatusCodes.Status404NotFound);
        return Results.Json(new
        {
            uri = "/videos/" + id.ToString(CultureInfo.InvariantCulture),
            name = video.Name,
            description = video.Description,
            link = Root(http) + "videos/" + id.ToString(CultureInfo.InvariantCulture),
            upload = new { status = upload.CompletedAtMs is null ? "in_progress" : "complete", offset = upload.Offset, size = upload.Length },
        });
    }

    private static string Root(HttpContext http) => http.Request.Scheme + "://" + http.Request.Host + http.Request.PathBase + Prefix + "/";

    private static IResult Error(string message, int status) => Results.Json(new { error = message }, statusCode: status);
}
