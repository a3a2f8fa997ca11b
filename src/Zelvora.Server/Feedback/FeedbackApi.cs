/*
 * Accepts a comment from a user over one POST route and stores it as a FeedbackEntry. Send works
 * through the checks in order, and the first one that fails ends the request with a refusal,
 * before anything is added to the context.
 */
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
        // The refusal must be tested before the request is used. The stored row takes the userId
        // returned here, not the userid field of the request.
        var (request, userId, refusal) = await bearer.ReadOwnAsync<Feedback_Request>(http, r => r.userid, ct);
        if (refusal is not null)
        {
            return Reply.Refuse(refusal);
        }

        if (request.comments.Length == 0)
        {
            return Reply.Refuse("Please write your comment");
        }

        // The limits match the FeedbackEntry columns in ZelvoraModel, so an oversized text is
        // refused here instead of failing in the database.
        if (request.comments.Length > FieldLimits.LongText || request.name.Length > FieldLimits.Name || request.email.Length > FieldLimits.Email)
        {
            return Reply.Refuse($"The comment is too long (at most {FieldLimits.LongText} characters).");
        }

        db.Feedback.Add(new FeedbackEntry
        {
            UserId = userId,
            Name = request.name,
            Email = request.email,
            Comments = request.comments,
            CreatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds(),
        });
        await db.SaveChangesAsync(ct);
        return Reply.Json(new Feedback_Response { result = "true", message = "Thank you for your feedback!" });
    }
}
