/*
 * Fills categories, interviews, questions, companies and jobs from the seed lists in code.
 * SeedAsync stops early if IsCompleteAsync finds the row counts high enough; otherwise
 * AddMissingAsync goes table by table, parents before children, and inserts the rows whose ids are
 * absent. Rows are matched by id alone, so ids must stay stable, and a changed text in the lists
 * doesn't reach a row already stored.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Data.Seed;

/// <summary>Adds whatever part of the catalogue and job board is missing, so a new release's additions reach an existing database.</summary>
internal static class CatalogueSeeder
{
    public const int ReadingSeconds = 7;
    public const int AnsweringSeconds = 90;

    /// <summary>
    /// Each AddMissingAsync call saves on its own, so a run that fails midway can keep its finished
    /// tables and leave the rest to the next run.
    /// </summary>
    public static async Task SeedAsync(ZelvoraDb db, CancellationToken ct)
    {
        var interviews = InterviewSeedProfessions.All.Concat(InterviewSeedServices.All).Concat(InterviewSeedGeneral.All).ToArray();
        if (await IsCompleteAsync(db, interviews, ct))
        {
            return;
        }

        // Ids come from list position, so new names belong at the end. Putting X between A (1) and
        // B (2) gives X the id 2, which is taken and skipped, and adds B again as 3.
        await AddMissingAsync(db, c => c.Id,
            CareerCategories.Names.Select((name, i) => new Category { Id = i + 1, Name = name }), ct);

        await AddMissingAsync(db, i => i.Id,
            interviews.Select(s => new Interview { Id = s.Id, CategoryId = s.CategoryId, Name = s.Name, EnableRecording = s.EnableRecording }), ct);
        // The id scheme has room for 100 questions per interview: interview 12 gets 1201 to 1300,
        // and a 101st would take 1301, the first id of interview 13.
        await AddMissingAsync(db, q => q.Id, interviews.SelectMany(s => s.Questions.Select((text, i) => new Question
        {
            Id = s.Id * 100 + i + 1,
            InterviewId = s.Id,
            Position = i + 1,
            Text = text,
            QuestionLength = ReadingSeconds,
            AnswerLength = AnsweringSeconds,
        })), ct);

        await AddMissingAsync(db, c => c.Id,
            JobBoardSeed.Companies.Select(c => new Company { Id = c.Id, Name = c.Name, Colour = c.Colour }), ct);
        // Follows the companies because of CompanyId. The whole list is walked, so a bad country
        // code throws even for a job already stored.
        await AddMissingAsync(db, j => j.Id, JobBoardSeed.Jobs.Select(j => new Job
        {
            Id = j.Id,
            CompanyId = j.CompanyId,
            Title = j.Title,
            CountryId = CountryId(j.Country),
            City = j.City,
            JobType = j.JobType,
            Skills = j.Skills,
            Description = j.Description,
        }), ct);
    }

    /// <summary>
    /// One plain count query: every start of the desktop app passes here, and compiling five entity queries to learn
    /// that nothing is missing costs more than the rest of the start-up.
    /// </summary>
    private static async Task<bool> IsCompleteAsync(ZelvoraDb db, SeedInterview[] interviews, CancellationToken ct)
    {
        var connection = db.Database.GetDbConnection();
        // The connection belongs to the context, so it is closed below only if it was opened here.
        var opened = connection.State != System.Data.ConnectionState.Open;
        if (opened)
        {
            await connection.OpenAsync(ct);
        }

        try
        {
            await using var command = connection.CreateCommand();
            command.CommandText = """
                SELECT (SELECT COUNT(*) FROM "Categories"), (SELECT COUNT(*) FROM "Interviews" WHERE "OwnerUserId" IS NULL),
                       (SELECT COUNT(*) FROM "Questions"), (SELECT COUNT(*) FROM "Companies"), (SELECT COUNT(*) FROM "Jobs")
                """;
            await using var reader = await command.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            // The order must match the columns of the SELECT, since the reader is indexed by the
            // same position.
            long[] expected = [CareerCategories.Names.Count, interviews.Length, interviews.Sum(i => i.Questions.Length), JobBoardSeed.Companies.Length, JobBoardSeed.Jobs.Length];
            // Extra rows are fine, but one table below its expected count is enough to start the
            // full pass.
            return expected.Select((count, i) => Convert.ToInt64(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture) >= count).All(ok => ok);
        }
        finally
        {
            if (opened)
            {
                await connection.CloseAsync();
            }
        }
    }

    /// <summary>
    /// Single throws when the code is missing from the list or appears twice.
    /// </summary>
    private static int CountryId(string code) =>
        int.Parse(CountryList.All.Single(c => c.country_code == code).id, System.Globalization.CultureInfo.InvariantCulture);

    private static async Task AddMissingAsync<T>(ZelvoraDb db, Func<T, int> id, IEnumerable<T> wanted, CancellationToken ct)
        where T : class
    {
        var set = db.Set<T>();
        // The id delegate can't be translated to SQL, so whole rows are loaded, untracked, and
        // their ids picked out in memory.
        var present = (await set.AsNoTracking().ToListAsync(ct)).Select(id).ToHashSet();
        var missing = wanted.Where(w => !present.Contains(id(w))).ToList();
        if (missing.Count == 0)
        {
            return;
        }

        set.AddRange(missing);
        // Saved before returning, so that the next table's rows can refer to these.
        await db.SaveChangesAsync(ct);
    }
}
