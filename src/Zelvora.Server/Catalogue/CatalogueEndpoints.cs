/*
 * Serves categories, interview lists and questions from two sources. Public catalogue content
 * comes from the cached snapshot as replies already serialised, without a query of its own once
 * the snapshot is loaded. A user's own interviews are read from the database on each request,
 * after a bearer check, and built by CatalogueReplies into the same record types. List chooses the
 * source by the request's type; Questions tries the snapshot first and falls back to the database.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;

namespace Zelvora.Server.Catalogue;

internal static class CatalogueEndpoints
{
    public const string CatalogueType = "0";
    public const string OwnInterviewsType = "2";

    public static async Task<IResult> Categories(CatalogueCache catalogue) =>
        Reply.Serialised((await catalogue.CurrentAsync()).CategoriesReply);

    public static async Task<IResult> List(HttpContext http, CatalogueCache catalogue, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<GetInterviewListRequest>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var request = body.Value!;
        // Taken once and used for both the category and its list, so the two agree even if the
        // cache is invalidated in the middle of the request.
        var snapshot = await catalogue.CurrentAsync();
        if (!BearerCheck.TryParseId(request.category_id, out var categoryId)
            || !snapshot.Categories.TryGetValue(categoryId, out var category))
        {
            return Reply.Refuse("Please choose a valid category.");
        }

        switch (request.type)
        {
            case CatalogueType:
                // The indexer throws on a missing key, so the snapshot must hold a list reply for
                // every category, including those without interviews.
                return Reply.Serialised(snapshot.ListReplies[categoryId]);
            case OwnInterviewsType:
                // Resolved here, not as parameters, so that catalogue requests never rent a database context.
                var services = http.RequestServices;
                var check = await services.GetRequiredService<BearerCheck>().RequireAsync(http, request.userid, ct);
                if (check.Problem is { } denied)
                {
                    return Reply.Refuse(denied);
                }

                var db = services.GetRequiredService<ZelvoraDb>();
                var interviews = await db.Interviews.AsNoTracking()
                    .Where(i => i.CategoryId == categoryId && i.OwnerUserId == check.UserId)
                    .OrderBy(i => i.Id)
                    .ToListAsync(ct);
                if (interviews.Count == 0)
                {
                    return Reply.Refuse("You have no interviews of your own in this category yet.");
                }

                var ids = interviews.Select(i => i.Id).ToList();
                // One grouped query counts the questions of all listed interviews. An interview
                // without questions forms no group and is absent from the dictionary;
                // CatalogueReplies.List reads that as zero.
                var counts = await db.Questions.AsNoTracking()
                    .Where(q => ids.Contains(q.InterviewId))
                    .GroupBy(q => q.InterviewId)
                    .Select(g => new { g.Key, Count = g.Count() })
                    .ToDictionaryAsync(g => g.Key, g => g.Count, ct);
                return Reply.Json(CatalogueReplies.List(category, interviews, counts));
            default:
                return Reply.Refuse("Unknown interview type.");
        }
    }

    public static async Task<IResult> Questions(HttpContext http, CatalogueCache catalogue, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<GetInterviewQuestionRequest>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var request = body.Value!;
        if (!BearerCheck.TryParseId(request.interview_id, out var interviewId))
        {
            return Reply.Refuse("This interview does not exist.");
        }

        var snapshot = await catalogue.CurrentAsync();
        // A catalogue interview is answered here without a token. The stored reply only needs the
        // caller's sub_category_id put in, which is sent back and selects nothing.
        if (snapshot.Interviews.TryGetValue(interviewId, out var listed))
        {
            return Reply.Serialised(listed.QuestionsReply.With(request.sub_category_id));
        }

        return await OwnQuestionsAsync(http, snapshot, request, interviewId, ct);
    }

    /// <summary>An id outside the catalogue: a user's own interview, shown to that user only, or nothing at all.</summary>
    private static async Task<IResult> OwnQuestionsAsync(
        HttpContext http, CatalogueSnapshot snapshot, GetInterviewQuestionRequest request, int interviewId, CancellationToken ct)
    {
        var services = http.RequestServices;
        var db = services.GetRequiredService<ZelvoraDb>();
        // Only rows with an owner qualify. An ownerless interview missing from this snapshot is
        // therefore reported as not existing, rather than served from the database.
        var interview = await db.Interviews.AsNoTracking().FirstOrDefaultAsync(i => i.Id == interviewId && i.OwnerUserId != null, ct);
        if (interview is null || !snapshot.Categories.TryGetValue(interview.CategoryId, out var category))
        {
            return Reply.Refuse("This interview does not exist.");
        }

        // The token is checked only after the interview is found, so an unknown id is refused as
        // not existing even for a caller who is not signed in.
        var check = await services.GetRequiredService<BearerCheck>().RequireAsync(http, request.userid, ct);
        if (check.Problem is { } denied)
        {
            return Reply.Refuse(denied);
        }

        // A signed-in user who is not the owner gets the same sentence as for an unknown id.
        if (check.UserId != interview.OwnerUserId)
        {
            return Reply.Refuse("This interview does not exist.");
        }

        // Position sets the order in which questions are sent, so it must be sorted on here;
        // CatalogueReplies keeps the order it receives.
        var questions = await db.Questions.AsNoTracking()
            .Where(q => q.InterviewId == interview.Id)
            .OrderBy(q => q.Position)
            .ToListAsync(ct);
        return Reply.Json(CatalogueReplies.Questions(interview, category, questions, request.sub_category_id));
    }
}
