using Microsoft.Data.Sqlite;
using Zelvora.App.Tests.Fixtures;

namespace Zelvora.App.Tests.Practice;

/// <summary>
/// Interviews the seeded catalogue does not have, added to the shared server's database: a short one, one that takes
/// no uploads and one without questions. Category 12 is the catalogue's general category.
/// </summary>
internal static class PracticeCatalogue
{
    public const string CategoryId = "12";
    public const string ShortInterview = "Practice Pair";
    public const string NoUploadInterview = "Practice Without Uploads";
    public const string EmptyInterview = "Practice Without Questions";
    public const int ShortId = 97001, NoUploadId = 97002, EmptyId = 97003;

    public static readonly string[] ShortQuestions = ["Why do you want this job?", "What is your greatest strength?"];

    private static readonly Lazy<bool> Added = new(Add, LazyThreadSafetyMode.ExecutionAndPublication);

    public static void Ensure() => _ = Added.Value;

    private static bool Add()
    {
        var file = Path.Combine(SharedServer.Server.Server.DataFolder, "zelvora.db");
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        Interview(db, ShortId, ShortInterview, "1");
        Interview(db, NoUploadId, NoUploadInterview, "0");
        Interview(db, EmptyId, EmptyInterview, "1");
        for (int i = 0; i < ShortQuestions.Length; i++)
        {
            // The server's own lengths, which the app must not use.
            Question(db, (ShortId * 10) + i, ShortId, i, ShortQuestions[i], 30, 120);
            Question(db, (NoUploadId * 10) + i, NoUploadId, i, ShortQuestions[i], 30, 120);
        }
        return true;
    }

    private static void Interview(SqliteConnection db, int id, string name, string enableRecording)
        => Run(db, "INSERT INTO Interviews (Id, CategoryId, Name, EnableRecording, OwnerUserId) VALUES ($id, $category, $name, $recording, NULL)",
            ("$id", id), ("$category", int.Parse(CategoryId)), ("$name", name), ("$recording", enableRecording));

    private static void Question(SqliteConnection db, int id, int interview, int position, string text, int questionLength, int answerLength)
        => Run(db, "INSERT INTO Questions (Id, InterviewId, Position, Text, QuestionLength, AnswerLength) VALUES ($id, $interview, $position, $text, $q, $a)",
            ("$id", id), ("$interview", interview), ("$position", position), ("$text", text), ("$q", questionLength), ("$a", answerLength));

    private static void Run(SqliteConnection db, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }
}
