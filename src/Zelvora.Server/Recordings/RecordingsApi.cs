using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;
using Zelvora.Server.Media;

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
        return routes;
    }

    private static async Task<IResult> Report(
        HttpContext http, ZelvoraDb db, BearerCheck bearer, StoredObjects objects, ServerSettings settings, TimeProvider time, CancellationToken ct)
    {
        var body = await ReadAsync(http, settings, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var request = body.Value!;
        var check = await bearer.RequireAsync(http, request.userid, ct);
        if (check.Problem is { } denied)
        {
            return Reply.Refuse(denied);
        }

        var interview = BearerCheck.TryParseId(request.interview_id, out var interviewId)
            ? await db.Interviews.AsNoTracking().FirstOrDefaultAsync(i => i.Id == interviewId && (i.OwnerUserId == null || i.OwnerUserId == check.UserId), ct)
            : null;
        if (interview is null)
        {
            return Reply.Refuse("This interview does not exist.");
        }

        if (interview.EnableRecording != "1")
        {
            return Reply.Refuse("This interview does not take uploaded answers.");
        }

        var questionExists = BearerCheck.TryParseId(request.question_id, out var questionId)
            && await db.Questions.AnyAsync(q => q.Id == questionId && q.InterviewId == interview.Id, ct);
        if (!questionExists)
        {
            return Reply.Refuse("This question is not part of the interview.");
        }

        if (!await objects.IsUsersAsync(StoredObjects.Recordings, request.recording_name, check.UserId, ct))
        {
            return Reply.Refuse("The recording was not found in your uploads. Please upload it again.");
        }

        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // Uploading again within the same second reuses the object name; the report then moves to the new answer.
        var recording = await db.Recordings.FirstOrDefaultAsync(r => r.UserId == check.UserId && r.ObjectName == request.recording_name, ct);
        if (recording is null)
        {
            db.Recordings.Add(new Recording { UserId = check.UserId, InterviewId = interview.Id, QuestionId = questionId, ObjectName = request.recording_name, CreatedAtMs = now });
        }
        else
        {
            recording.InterviewId = interview.Id;
            recording.QuestionId = questionId;
            recording.CreatedAtMs = now;
        }

        await db.SaveChangesAsync(ct);
        return Reply.Json(new Upload_Interview_Response { result = "true", message = "Your answer has been uploaded." });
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
