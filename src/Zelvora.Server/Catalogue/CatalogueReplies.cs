/*
 * Turns entities into the wire records of the three catalogue replies, without touching the
 * database. Callers load and sort the rows first, since the order given is the order sent. Ids and
 * totals travel as culture-independent text, and durations are worked out from the number of
 * questions, not from their individual lengths.
 */
using System.Globalization;
using Zelvora.Contracts;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Catalogue;

/// <summary>The catalogue's reply records, built the same way from the snapshot and from a user's own rows.</summary>
internal static class CatalogueReplies
{
    public static GetInterviewCategoryResponse Categories(IEnumerable<Category> categories) => new()
    {
        result = "true",
        message = "Categories found.",
        data = categories.Select(c => new GetInterviewCategoryResponseData { id = Text(c.Id), name = c.Name }).ToArray(),
    };

    /// <summary>
    /// All interviews passed in must belong to the one category given, as its id and name are
    /// written into every entry. An interview missing from questionCounts counts as having none and
    /// shows "0 min".
    /// </summary>
    public static GetInterviewListResponse List(Category category, IReadOnlyList<Interview> interviews, IReadOnlyDictionary<int, int> questionCounts) => new()
    {
        result = "true",
        message = interviews.Count == 0 ? "No interviews in this category yet." : "Interviews found.",
        data = interviews.Select(i => new GetInterviewListResponseData
        {
            id = Text(i.Id),
            name = i.Name,
            duration = Duration(questionCounts.GetValueOrDefault(i.Id)),
            enable_recording = i.EnableRecording,
            category = new GetInterviewListResponseDataCategory { id = Text(category.Id), name = category.Name },
        }).ToArray(),
    };

    /// <summary>
    /// An interview without questions is still a success: the message changes, total_questions is
    /// "0" and the question array is empty, not null. The subCategoryId is copied into the reply
    /// and does not filter the questions.
    /// </summary>
    public static GetInterviewQuestionResponse Questions(Interview interview, Category category, IReadOnlyList<Question> questions, string subCategoryId) => new()
    {
        result = "true",
        message = questions.Count == 0 ? "This interview has no questions yet." : "Questions found.",
        sub_category_id = subCategoryId,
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
    };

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
        // Adding 59 before the integer division rounds up: 60 seconds give 119 / 60 = 1 minute, 61
        // give 120 / 60 = 2, and no questions give 59 / 60 = 0.
        var seconds = questions * (Data.Seed.CatalogueSeeder.ReadingSeconds + Data.Seed.CatalogueSeeder.AnsweringSeconds);
        return $"{(seconds + 59) / 60} min";
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
