using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;
using Zelvora.Server.Media;
using Zelvora.Server.Partner;

namespace Zelvora.Server.Recordings;

/// <summary>The report of an uploaded practice answer, as JSON from the practice scene or as a form from the partner edition.</summary>
internal static class RecordingsApi
{
    public static IEndpointRouteBuilder MapRecordingsApi(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/api/cv/interview_recording_upload", Report)
            .WithTags("Recordings")
            .Accepts<Upload_Interview_Request>("application/json", "application/x-www-form-urlencoded")
            .Produces<Upload_Interview_Response>()
            .DisableAntiforgery();
        routes.MapPost("/api/cv/interview_recordings", List)
            .WithTags("Recordings")
            .Accepts<Interview_Recordings_Request>("application/json")
            .Produces<Interview_Recordings_Response>();
        return routes;
    }

    /// <summary>
    /// The caller's reported answers still stored under their name, with each object's size and MD5: an app that
    /// kept no record of an answer's upload finds by the file's own bytes whether the server has it.
    /// </summary>
    private static async Task<IResult> List(HttpContext http, ZelvoraDb db, BearerCheck bearer, StoredObjects objects, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<Interview_Recordings_Request>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var check = await bearer.RequireAsync(http, body.Value!.userid, ct);
        if (check.Problem is { } denied)
        {
            return Reply.Refuse(denied);
        }

        var names = await db.Recordings.AsNoTracking().Where(r => r.UserId == check.UserId).Select(r => r.ObjectName).Distinct().ToListAsync(ct);
        var stored = new List<Interview_Recording>();
        foreach (var name in names.Order(StringComparer.Ordinal))
        {
            // A name whose object was deleted, or stored again by someone else, is not this user's answer.
            if (await objects.UsersInfoAsync(StoredObjects.Recordings, name, check.UserId, ct) is { } info)
            {
                stored.Add(new Interview_Recording { recording_name = name, size = info.Size, md5 = info.Md5Hash });
            }
        }

        return Reply.Json(new Interview_Recordings_Response { result = "true", data = stored });
    }

    private static async Task<IResult> Report(
        HttpContext http, ZelvoraDb db, BearerCheck bearer, GuestCredentials guests, StoredObjects objects, ServerSettings settings, TimeProvider time, CancellationToken ct)
    {
        var body = await ReadAsync(http, settings, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var request = body.Value!;
        // A partner installation has no account: its credential, not the body's fixed user id, says whose answer it is.
        if (await guests.GuestIdForAsync(BearerCheck.BearerToken(http.Request), ct) is { } guestId)
        {
            return await GuestReports.RecordAsync(db, objects, time, guestId, request, ct);
        }

        var check = await bearer.RequireAsync(http, request.userid, ct);
        if (check.Problem is { } denied)
        {
            return Reply.Refuse(denied);
        }

        var answer = await AnswerChecks.CheckAsync(db, objects, request, check.UserId, check.UserId, ct);
        if (answer.Refusal is { } refusal)
        {
            return Reply.Refuse(refusal);
        }

        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // Uploading again within the same second reuses the object name; the report then moves to the new answer.
        var recording = await db.Recordings.FirstOrDefaultAsync(r => r.UserId == check.UserId && r.ObjectName == request.recording_name, ct);
        if (recording is null)
        {
            db.Recordings.Add(new Recording { UserId = check.UserId, InterviewId = answer.InterviewId, QuestionId = answer.QuestionId, ObjectName = request.recording_name, CreatedAtMs = now });
        }
        else
        {
            recording.InterviewId = answer.InterviewId;
            recording.QuestionId = answer.QuestionId;
            recording.CreatedAtMs = now;
        }

        await db.SaveChangesAsync(ct);
        return Reply.Json(new Upload_Interview_Response { result = "true", message = AnswerChecks.Uploaded });
    }

    private static async Task<Parsed<Upload_Interview_Request>> ReadAsync(HttpContext http, ServerSettings settings, CancellationToken ct)
    {
        if (!http.Request.HasFormContentType)
        {
            return await JsonBody.ReadAsync<Upload_Interview_Request>(http, ct);
        }

        if (http.Request.ContentLength > settings.Limits.MaxJsonBodyBytes)
        {
            return new(null, Problem.TooLarge("The request is too large."));
        }

        try
        {
            var form = await http.Request.ReadFormAsync(new Microsoft.AspNetCore.Http.Features.FormOptions
            {
                MultipartBodyLengthLimit = settings.Limits.MaxJsonBodyBytes,
                ValueCountLimit = 16,
            }, ct);
            if (form.Any(field => field.Value.ToString().Contains('\0')))
            {
                return new(null, Problem.BadRequest(JsonBody.NulRefusal));
            }

            return new(new Upload_Interview_Request
            {
                userid = form["userid"].ToString(),
                interview_id = form["interview_id"].ToString(),
                question_id = form["question_id"].ToString(),
                recording_name = form["recording_name"].ToString(),
            }, null);
        }
        catch (InvalidDataException)
        {
            return new(null, Problem.BadRequest("The form could not be read."));
        }
    }
}
