using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Catalogue;

internal static class CatalogueEndpoints
{
    public const string CatalogueType = "0";
    public const string OwnInterviewsType = "2";

    public static async Task<IResult> Categories(ZelvoraDb db, CancellationToken ct)
    {
        var categories = await db.Categories.AsNoTracking().OrderBy(c => c.Id).ToListAsync(ct);
        return Reply.Json(new GetInterviewCategoryResponse
        {
            result = "true",
            message = "Categories found.",
            data = categories.Select(c => new GetInterviewCategoryResponseData { id = Text(c.Id), name = c.Name }).ToArray(),
        });
    }

    public static async Task<IResult> List(HttpContext http, ZelvoraDb db, BearerCheck bearer, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<GetInterviewListRequest>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var request = body.Value!;
        if (!BearerCheck.TryParseId(request.category_id, out var categoryId)
            || await db.Categories.AsNoTracking().FirstOrDefaultAsync(c => c.Id == categoryId, ct) is not { } category)
        {
            return Reply.Refuse("Please choose a valid category.");
        }

        int? owner;
        switch (request.type)
        {
            case CatalogueType:
                owner = null;
                break;
            case OwnInterviewsType:
                var check = await bearer.RequireAsync(http, request.userid, ct);
                if (check.Problem is { } denied)
                {
                    return Reply.Refuse(denied);
                }

                owner = check.UserId;
                break;
            default:
                return Reply.Refuse("Unknown interview type.");
        }

        var interviews = await db.Interviews.AsNoTracking()
            .Where(i => i.CategoryId == categoryId && i.OwnerUserId == owner)
            .OrderBy(i => i.Id)
            .ToListAsync(ct);
        if (owner is not null && interviews.Count == 0)
        {
            return Reply.Refuse("You have no interviews of your own in this category yet.");
        }

        var ids = interviews.Select(i => i.Id).ToList();
        var counts = await db.Questions.AsNoTracking()
            .Where(q => ids.Contains(q.InterviewId))
            .GroupBy(q => q.InterviewId)
            .Select(g => new { g.Key, Count = g.Count() })
            .ToDictionaryAsync(g => g.Key, g => g.Count, ct);

        return Reply.Json(new GetInterviewListResponse
        {
            result = "true",
            message = interviews.Count == 0 ? "No interviews in this category yet." : "Interviews found.",
            data = interviews.Select(i => new GetInterviewListResponseData
            {
                id = Text(i.Id),
                name = i.Name,
                duration = Duration(counts.GetValueOrDefault(i.Id)),
                enable_recording = i.EnableRecording,
                category = new GetInterviewListResponseDataCategory { id = Text(category.Id), name = category.Name },
            }).ToArray(),
        });
    }

    public static async Task<IResult> Questions(HttpContext http, ZelvoraDb db, BearerCheck bearer, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<GetInterviewQuestionRequest>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var request = body.Value!;
        var interview = BearerCheck.TryParseId(request.interview_id, out var interviewId)
            ? await db.Interviews.AsNoTracking().FirstOrDefaultAsync(i => i.Id == interviewId, ct)
            : null;
        if (interview is null)
        {
            return Reply.Refuse("This interview does not exist.");
        }

        if (interview.OwnerUserId is { } owner)
        {
            var check = await bearer.RequireAsync(http, request.userid, ct);
            if (check.Problem is { } denied)
            {
                return Reply.Refuse(denied);
            }

            if (check.UserId != owner)
            {
                return Reply.Refuse("This interview does not exist.");
            }
        }

        var category = await db.Categories.AsNoTracking().FirstAsync(c => c.Id == interview.CategoryId, ct);
        var questions = await db.Questions.AsNoTracking()
            .Where(q => q.InterviewId == interview.Id)
            .OrderBy(q => q.Position)
            .ToListAsync(ct);

        return Reply.Json(new GetInterviewQuestionResponse
        {
            result = "true",
            message = questions.Count == 0 ? "This interview has no questions yet." : "Questions found.",
            sub_category_id = request.sub_category_id,
            data = new GetInterviewQuestionRequestData
            {
                interview_id = Text(interview.Id),
                interview_name = interview.Name,
                total_questions = Text(questions.Count),
                duration = Duration(questions.Count),
                enable_recording = interview.EnableRecording,
                question = questions.Select(Wire).ToArray(),
                category = new GetInterviewQuestionCategoryResponse { id = Text(category.Id), name = category.Name },
            },
        });
    }

    private static GetInterviewQuestionResponseQuestions Wire(Question q) => new()
    {
        question = q.Text,
        id = Text(q.Id),
        answerLength = q.AnswerLength,
        questionLength = q.QuestionLength,
    };

    /// <summary>Reading and answering time of every question, in whole minutes rounded up.</summary>
    private static string Duration(int questions)
    {
        var seconds = questions * (Data.Seed.CatalogueSeeder.ReadingSeconds + Data.Seed.CatalogueSeeder.AnsweringSeconds);
        return $"{(seconds + 59) / 60} min";
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
