/*
 * Answers the job board's two calls, searching the jobs and applying for one, which JobsApi maps
 * to routes. Both start with BearerCheck.ReadOwnAsync, which yields the request, the user id and a
 * refusal, and go on only when the refusal is null; each later check that fails returns its own
 * refusal at once. A search builds one query filter by filter and marks the jobs the user has
 * applied for. An application must pass its checks in order, job, video CV, earlier application,
 * before a row is written.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;
using Zelvora.Server.Profiles;

namespace Zelvora.Server.Jobs;

internal static class JobEndpoints
{
    public const string NeedsVideoCv = "Please create and upload video CV to apply job";
    public const string AlreadyApplied = "You have already applied for this job.";

    public static async Task<IResult> Search(HttpContext http, ZelvoraDb db, BearerCheck bearer, PublicAddress address, CancellationToken ct)
    {
        var (request, userId, refusal) = await bearer.ReadOwnAsync<SearchJobRequest>(http, r => r.userid, ct);
        if (refusal is not null)
        {
            return Reply.Refuse(refusal);
        }

        if (request.location.Length > FieldLimits.ShortText || request.skills.Length > FieldLimits.ShortText)
        {
            return Reply.Refuse("The search is too long.");
        }

        IQueryable<Job> jobs = db.Jobs.AsNoTracking();
        // An empty field means no filter, so a request with country, type, location and skills all
        // empty lists every job.
        if (request.country_id.Length > 0)
        {
            if (!BearerCheck.TryParseId(request.country_id, out var country) || CountryList.Find(country) is null)
            {
                return Reply.Refuse("Please choose a valid country.");
            }

            jobs = jobs.Where(j => j.CountryId == country);
        }

        if (request.job_type.Length > 0)
        {
            // The upper bound is inclusive: an id equal to the number of names passes and the next
            // one is refused.
            if (!BearerCheck.TryParseId(request.job_type, out var type) || type > JobTypes.Names.Count)
            {
                return Reply.Refuse("Please choose a valid job type.");
            }

            jobs = jobs.Where(j => j.JobType == type);
        }

        // Trimmed before the length test, so a location of blanks filters nothing; otherwise any
        // part of the city matches, whatever its case.
        if (request.location.Trim().ToLowerInvariant() is { Length: > 0 } location)
        {
            jobs = jobs.Where(j => j.City.ToLower().Contains(location));
        }

        // Every skill typed must appear in the job's skills or title: more words, fewer matches.
        foreach (var skill in request.skills.Split([',', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Each Where only extends the query, which runs at ToListAsync below; a variable per
            // pass keeps each filter's own word.
            var lower = skill.ToLowerInvariant();
            jobs = jobs.Where(j => j.Skills.ToLower().Contains(lower) || j.Title.ToLower().Contains(lower));
        }

        var found = await jobs.OrderBy(j => j.Id).ToListAsync(ct);
        // Loaded whole, so the reply needs no query per job; the lookup below relies on each job's
        // company having a row.
        var companies = await db.Companies.AsNoTracking().ToDictionaryAsync(c => c.Id, ct);
        var applied = (await db.JobApplications.AsNoTracking().Where(a => a.UserId == userId).Select(a => a.JobId).ToListAsync(ct)).ToHashSet();

        return Reply.Json(new SearchJobResponse
        {
            result = "true",
            message = found.Count switch { 0 => "No jobs match your search.", 1 => "1 job found.", var n => $"{n} jobs found." },
            data = found.Select(j => new SearchJobResponseData
            {
                id = CvDetails.Text(j.Id),
                user_id = CvDetails.Text(j.CompanyId),
                job_title = j.Title,
                country_id = CvDetails.Text(j.CountryId),
                city = j.City,
                job_description = j.Description,
                skills = j.Skills,
                country_name = CountryList.Find(j.CountryId)?.nicename ?? "",
                company_name = companies[j.CompanyId].Name,
                user_profile_image = address.Link($"logos/{j.CompanyId}.png"),
                job_applied = applied.Contains(j.Id) ? "true" : "false",
            }).ToArray(),
        });
    }

    public static async Task<IResult> Apply(HttpContext http, ZelvoraDb db, BearerCheck bearer, TimeProvider time, CancellationToken ct)
    {
        var (request, userId, refusal) = await bearer.ReadOwnAsync<ApplyJobRequest>(http, r => r.userid, ct);
        if (refusal is not null)
        {
            return Reply.Refuse(refusal);
        }

        // An id that can't be parsed skips the database and gets the same answer as an unknown
        // job.
        var job = BearerCheck.TryParseId(request.job_id, out var jobId)
            ? await db.Jobs.AsNoTracking().FirstOrDefaultAsync(j => j.Id == jobId, ct)
            : null;
        if (job is null)
        {
            return Reply.Refuse("This job does not exist.");
        }

        var profile = await CvDetails.ForUserAsync(db, userId, ct);
        if (profile.VideoObject.Length == 0)
        {
            return Reply.Refuse(NeedsVideoCv);
        }

        if (await db.JobApplications.AnyAsync(a => a.UserId == userId && a.JobId == job.Id, ct))
        {
            return Reply.Refuse(AlreadyApplied);
        }

        // The video's object name is copied from the profile, so the row keeps the one in use when
        // the user applied.
        db.JobApplications.Add(new JobApplication
        {
            UserId = userId,
            JobId = job.Id,
            CreatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds(),
            CvVideoObject = profile.VideoObject,
        });
        // Two requests at once can both pass the check above; when saving the row then fails with
        // DbUpdateException, the user gets the same answer as for an earlier application.
        try
        {
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException)
        {
            return Reply.Refuse(AlreadyApplied);
        }

        var company = await db.Companies.AsNoTracking().FirstAsync(c => c.Id == job.CompanyId, ct);
        return Reply.Json(new ApplyJobResponse { result = "true", message = $"Your application has been sent to {company.Name}." });
    }
}
