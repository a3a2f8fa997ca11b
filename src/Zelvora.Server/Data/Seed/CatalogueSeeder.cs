using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Data.Seed;

/// <summary>Adds whatever part of the catalogue and job board is missing, so a new release's additions reach an existing database.</summary>
internal static class CatalogueSeeder
{
    public const int ReadingSeconds = 7;
    public const int AnsweringSeconds = 90;

    public static async Task SeedAsync(ZelvoraDb db, CancellationToken ct)
    {
        await AddMissingAsync(db, c => c.Id,
            CareerCategories.Names.Select((name, i) => new Category { Id = i + 1, Name = name }), ct);

        var interviews = InterviewSeedProfessions.All.Concat(InterviewSeedServices.All).Concat(InterviewSeedGeneral.All).ToArray();
        await AddMissingAsync(db, i => i.Id,
            interviews.Select(s => new Interview { Id = s.Id, CategoryId = s.CategoryId, Name = s.Name, EnableRecording = s.EnableRecording }), ct);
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

    private static int CountryId(string code) =>
        int.Parse(CountryList.All.Single(c => c.country_code == code).id, System.Globalization.CultureInfo.InvariantCulture);

    private static async Task AddMissingAsync<T>(ZelvoraDb db, Func<T, int> id, IEnumerable<T> wanted, CancellationToken ct)
        where T : class
    {
        var set = db.Set<T>();
        var present = (await set.AsNoTracking().ToListAsync(ct)).Select(id).ToHashSet();
        var missing = wanted.Where(w => !present.Contains(id(w))).ToList();
        if (missing.Count == 0)
        {
            return;
        }

        set.AddRange(missing);
        await db.SaveChangesAsync(ct);
    }
}
