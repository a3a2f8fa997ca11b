/*
 * Drives the job search, job application and logo endpoints of a running server over HTTP, and
 * looks into its database once, where a reply cannot show what was stored. The scenarios sit in an
 * abstract class, which xUnit does not run by itself; the two sealed classes at the end bind them
 * to a SQLite and a PostgreSQL fixture, so the same expectations hold for both. The server is
 * shared within a class, so scenarios that need a user sign up new ones instead of relying on what
 * another left behind. Search and Apply wrap the calls and hand back only the reply body.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.Contracts;
using Zelvora.Server.Data;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Jobs;

public abstract class JobBoardTests(ServerFixture fixture)
{
    private ApiClient Api => fixture.Api;

    [SkippableFact]
    public async Task An_unfiltered_search_lists_the_whole_board_with_companies_and_their_logos()
    {
        var user = await Api.SignUpAndInAsync();

        var reply = await Search(user, new SearchJobRequest());

        Assert.Equal("true", reply.result);
        Assert.True(reply.data.Length >= 30);
        Assert.All(reply.data, job =>
        {
            Assert.NotEqual("", job.company_name);
            Assert.NotEqual("", job.country_name);
            // The user is brand new, so no job can be marked as applied for yet.
            Assert.Equal("false", job.job_applied);
            Assert.StartsWith(fixture.Server.BaseAddress + "logos/", job.user_profile_image);
        });
        // The address in the reply is absolute, so it is fetched exactly as a client would receive
        // it.
        var logo = await Api.Http.GetAsync(reply.data[0].user_profile_image);
        Assert.Equal("image/png", logo.Content.Headers.ContentType?.MediaType);
        var png = await logo.Content.ReadAsByteArrayAsync();
        // The content type is only a header; the first four bytes of the PNG signature show that
        // the body really is an image.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.True(png.Length > 500);
    }

    /// <summary>
    /// An empty string leaves a filter out, and filters that are given must hold together. "sql"
    /// finds 2 jobs but "SQL, Python" only 1, because a job needs both skills. "%" and "_" find
    /// nothing: they must be matched as plain characters, as LIKE wildcards they would match nearly
    /// any text. The counts depend on the jobs the server's board holds, so changing those means
    /// changing these rows.
    /// </summary>
    [SkippableTheory]
    [InlineData("GB", "", "", "", 14)]
    [InlineData("", "4", "", "", 3)]
    [InlineData("", "", "lONDon", "", 2)]
    [InlineData("", "", "", "sql", 2)]
    [InlineData("", "", "", "SQL, Python", 1)]
    [InlineData("GB", "1", "london", "c#", 1)]
    [InlineData("", "", "Atlantis", "", 0)]
    [InlineData("", "", "%", "_", 0)]
    public async Task Filters_narrow_the_board_by_country_type_location_and_every_skill(string country, string type, string location, string skills, int expected)
    {
        var user = await Api.SignUpAndInAsync();
        // Requests carry the country's id, not its code. Single throws if a code is missing or
        // listed twice, so a bad row fails here and not as a wrong count.
        var countryId = country.Length == 0 ? "" : CountryList.All.Single(c => c.country_code == country).id;

        var reply = await Search(user, new SearchJobRequest { country_id = countryId, job_type = type, location = location, skills = skills });

        Assert.Equal("true", reply.result);
        Assert.Equal(expected, reply.data.Length);
        // Country and city are checked job by job; type and skills rest on the count alone. With
        // no results this passes without checking anything.
        Assert.All(reply.data, job =>
        {
            if (countryId.Length > 0)
            {
                Assert.Equal(countryId, job.country_id);
            }

            if (location.Length > 0)
            {
                Assert.Contains(location, job.city, StringComparison.OrdinalIgnoreCase);
            }
        });
    }

    /// <summary>
    /// Values outside the known sets give result "false", unlike an unknown city such as
    /// "Atlantis", which is a successful search with no hits.
    /// </summary>
    [SkippableTheory]
    [InlineData("0", "")]
    [InlineData("abc", "")]
    [InlineData("", "6")]
    [InlineData("", "1 OR 1=1")]
    public async Task Unknown_countries_and_job_types_are_refused(string country, string type)
    {
        var user = await Api.SignUpAndInAsync();

        var reply = await Search(user, new SearchJobRequest { country_id = country, job_type = type });

        Assert.Equal("false", reply.result);
        Assert.Empty(reply.data);
    }

    [SkippableFact]
    public async Task Applying_needs_a_video_cv_happens_once_and_marks_the_job_for_that_user_only()
    {
        var applicant = await Api.SignUpAndInAsync();
        var other = await Api.SignUpAndInAsync();

        // Must come before the video CV is given, as the refusal only shows while the user has
        // none.
        Assert.Equal("Please create and upload video CV to apply job", (await Apply(applicant, "1")).message);
        var (video, _) = await Api.GiveVideoCvAsync(applicant);

        var first = await Apply(applicant, "1");
        Assert.Equal("true", first.result);
        Assert.StartsWith("Your application has been sent to ", first.message);
        Assert.Equal("You have already applied for this job.", (await Apply(applicant, "1")).message);
        // The application keeps the video CV it was sent with, even after the user registers another.
        await Api.GiveVideoCvAsync(applicant);
        await using (var scope = fixture.Server.Services.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
            // Ids are strings in the contracts but numbers in the database, hence the parse.
            // SingleAsync also proves that the refused second attempt left no second row.
            var kept = await db.JobApplications.AsNoTracking().Where(a => a.UserId == int.Parse(applicant.Id) && a.JobId == 1).Select(a => a.CvVideoObject).SingleAsync();
            Assert.Equal(video, kept);
        }
        Assert.Equal("This job does not exist.", (await Apply(applicant, "9999")).message);

        Assert.Equal("true", (await Search(applicant, new SearchJobRequest())).data.Single(j => j.id == "1").job_applied);
        Assert.Equal("false", (await Search(other, new SearchJobRequest())).data.Single(j => j.id == "1").job_applied);
    }

    [SkippableFact]
    public async Task Parallel_applications_to_one_job_store_one()
    {
        var applicant = await Api.SignUpAndInAsync();
        await Api.GiveVideoCvAsync(applicant);

        // The eight requests start without waiting for one another, so several can pass an
        // "already applied?" check before any row is stored. The losers must still get the
        // ordinary message and not a server error.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Apply(applicant, "2")));

        Assert.Single(replies, r => r.result == "true");
        Assert.All(replies.Where(r => r.result != "true"), r => Assert.Equal("You have already applied for this job.", r.message));
    }

    [SkippableFact]
    public async Task Unknown_logos_are_not_found()
    {
        Assert.Equal(HttpStatusCode.NotFound, (await Api.Http.GetAsync("logos/999.png")).StatusCode);
    }

    /// <summary>
    /// Writes the user's id into the request it is given, so callers set only the filters.
    /// </summary>
    private async Task<SearchJobResponse> Search(SignedInUser user, SearchJobRequest request)
    {
        request.userid = user.Id;
        return (await Api.PostAsync<SearchJobResponse>("api/jobs/job_list", request, user.Token)).Reply;
    }

    private async Task<ApplyJobResponse> Apply(SignedInUser user, string job) =>
        (await Api.PostAsync<ApplyJobResponse>("api/jobs/apply_job", new ApplyJobRequest { job_id = job, userid = user.Id }, user.Token)).Reply;
}

/// <summary>
/// IClassFixture has xUnit start one server for the class and pass it to the constructor; the base
/// class sees it only as a ServerFixture.
/// </summary>
public sealed class JobBoardOnSqlite(SqliteServer fixture) : JobBoardTests(fixture), IClassFixture<SqliteServer>;

public sealed class JobBoardOnPostgres(PostgresServer fixture) : JobBoardTests(fixture), IClassFixture<PostgresServer>;
