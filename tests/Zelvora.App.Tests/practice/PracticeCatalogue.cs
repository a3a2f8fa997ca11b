using Microsoft.Extensions.DependencyInjection;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.App.Tests.Practice;

/// <summary>
/// Interviews the seeded catalogue does not have, added to the shared server's database through its own context (so
/// its catalogue cache sees them): a short one, one that takes no uploads and one without questions. Category 12 is
/// the catalogue's general category.
/// </summary>
internal static class PracticeCatalogue
{
    public const int CategoryId = 12;
    public const string ShortInterview = "Practice Pair";
    public const string NoUploadInterview = "Practice Without Uploads";
    public const string EmptyInterview = "Practice Without Questions";
    public const int ShortId = 97001, NoUploadId = 97002, EmptyId = 97003;

    public static readonly string[] ShortQuestions = ["Why do you want this job?", "What is your greatest strength?"];

    private static readonly Lazy<bool> Added = new(Add, LazyThreadSafetyMode.ExecutionAndPublication);

    public static void Ensure() => _ = Added.Value;

    private static bool Add()
    {
        using var scope = SharedServer.Server.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
        db.Interviews.AddRange(
            new global::Zelvora.Server.Data.Entities.Interview { Id = ShortId, CategoryId = CategoryId, Name = ShortInterview, EnableRecording = "1" },
            new global::Zelvora.Server.Data.Entities.Interview { Id = NoUploadId, CategoryId = CategoryId, Name = NoUploadInterview, EnableRecording = "0" },
            new global::Zelvora.Server.Data.Entities.Interview { Id = EmptyId, CategoryId = CategoryId, Name = EmptyInterview, EnableRecording = "1" });
        foreach (var interview in new[] { ShortId, NoUploadId })
        {
            for (int i = 0; i < ShortQuestions.Length; i++)
            {
                // The server's own lengths, which the app must not use.
                db.Questions.Add(new Question { Id = (interview * 10) + i, InterviewId = interview, Position = i, Text = ShortQuestions[i], QuestionLength = 30, AnswerLength = 120 });
            }
        }
        db.SaveChanges();
        return true;
    }
}
