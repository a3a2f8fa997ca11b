using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Feedback;

internal static class FeedbackApi
{
    public static IEndpointRouteBuilder MapFeedbackApi(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/api/auth/feedback", Send)
            .WithTags("Feedback")
            .Accepts<Feedback_Request>("application/json")
            .Produces<Feedback_Response>();
        return routes;
    }

    private static async Task<IResult> Send(HttpContext http, ZelvoraDb db, BearerCheck bearer, TimeProvider time, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<Feedback_Request>(http, ct);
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

        if (request.comments.Length == 0)
        {
            return Reply.Refuse("Please write your comment");
        }

        if (request.comments.Length > FieldLimits.LongText || request.name.Length > FieldLimits.Name || request.email.Length > FieldLimits.Email)
        {
            return Reply.Refuse($"The comment is too long (at most {FieldLimits.LongText} characters).");
        }

        db.Feedback.Add(new FeedbackEntry
        {
            UserId = check.UserId,
            Name = request.name,
            Email = request.email,
            Comments = request.comments,
            CreatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds(),
        });
        await db.SaveChangesAsync(ct);
        return Reply.Json(new Feedback_Response { result = "true", message = "Thank you for your feedback!" });
    }
}
