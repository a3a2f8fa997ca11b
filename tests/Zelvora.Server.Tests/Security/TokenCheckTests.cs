/*
 * Sends the requests in UserScopedRequests with wrong credentials and then with the right ones, to
 * show that the token decides access and not the user id in the body. The theory prepares a user
 * with data, takes a snapshot of that user's details, sends one request and compares the state
 * afterwards. The fact sends most of the same requests with the owner's token and expects success,
 * so a refusal in the theory cannot come from a malformed request. Both tests build their Target
 * from real uploads and ids before any request is made.
 */
using System.Net;
using System.Net.Http.Headers;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Security;

public abstract class TokenCheckTests(ServerFixture fixture)
{
    private ApiClient Api => fixture.Api;

    /// <summary>
    /// Crosses each endpoint with three credentials, so 13 endpoints give 39 cases. A new entry in
    /// UserScopedRequests.All is picked up here without further change.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var endpoint in UserScopedRequests.All.Keys)
        {
            foreach (var credential in new[] { "none", "garbage", "other user's" })
            {
                cases.Add(endpoint, credential);
            }
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Another_users_token_or_none_never_reads_or_changes_the_named_user(string endpoint, string credential)
    {
        var victim = await Api.SignUpAndInAsync();
        var attacker = await Api.SignUpAndInAsync();
        await Api.GiveVideoCvAsync(victim);
        // The ids and object names must really exist for this user, so that a refusal is due to
        // the credential and not to a missing record.
        var target = new UserScopedRequests.Target(
            victim,
            (await Details(victim)).Reply.data.cv_details.id,
            await Api.UploadAsync(victim, "cv_video/", TestMedia.FakeMp4, "video/mp4"),
            (await Api.PostAsync<GetInterviewQuestionResponse>("api/interview/questions",
                new GetInterviewQuestionRequest { interview_id = "301" })).Reply.data.question[0].id,
            await Api.UploadAsync(victim, "interview_recordings/", TestMedia.FakeMp4, "video/mp4"));
        // The snapshot comes after all the uploads, because it is later compared as raw text and a
        // change made by the setup would look like damage.
        var before = (await Details(victim)).Text;

        var (path, body) = UserScopedRequests.All[endpoint](target);
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = body };
        // "none" falls to the default arm, and a null header value sends the request with no
        // Authorization at all.
        request.Headers.Authorization = credential switch
        {
            "garbage" => new AuthenticationHeaderValue("Bearer", "not-a-token"),
            "other user's" => new AuthenticationHeaderValue("Bearer", attacker.Token),
            _ => null,
        };
        using var response = await Api.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();

        Assert.True(response.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden, $"{response.StatusCode}: {text}");
        // Endpoints differ in whether result is a JSON string or a boolean, so both spellings are
        // accepted.
        Assert.Matches("\"result\":(\"false\"|false)", text);
        Assert.DoesNotContain(victim.Email, text);
        Assert.Equal(before, (await Details(victim)).Text);
        // The details would not reveal a changed password, so logging in with the old one shows
        // that changepassword had no effect.
        var login = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = victim.Email, password = victim.Password });
        Assert.Equal("true", login.Reply.result);
        // In the same way, job_applied staying "false" shows that apply_job left no application
        // behind.
        var jobs = await Api.PostAsync<SearchJobResponse>("api/jobs/job_list", new SearchJobRequest { userid = victim.Id }, victim.Token);
        Assert.All(jobs.Reply.data, j => Assert.Equal("false", j.job_applied));
    }

    [SkippableFact]
    public async Task The_right_users_token_passes_the_same_requests()
    {
        var user = await Api.SignUpAndInAsync();
        await Api.GiveVideoCvAsync(user);
        var target = new UserScopedRequests.Target(
            user,
            (await Details(user)).Reply.data.cv_details.id,
            await Api.UploadAsync(user, "cv_video/", TestMedia.FakeMp4, "video/mp4"),
            (await Api.PostAsync<GetInterviewQuestionResponse>("api/interview/questions",
                new GetInterviewQuestionRequest { interview_id = "301" })).Reply.data.question[0].id,
            await Api.UploadAsync(user, "interview_recordings/", TestMedia.FakeMp4, "video/mp4"));

        // Two endpoints are left out by key, so 11 of the 13 requests are sent. They run one after
        // another on the same user, so changes made by one are present for the next.
        foreach (var (endpoint, build) in UserScopedRequests.All.Where(e => e.Key is not "interview_list_own" and not "changepassword"))
        {
            var (path, body) = build(target);
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = body };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
            using var response = await Api.Http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{endpoint}: {response.StatusCode} {text}");
            // Unlike the refusal check, this pattern is anchored at the start, so result must be
            // the first property of the reply.
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(text, "^\\{\"result\":(\"true\"|true)"), $"{endpoint}: {text}");
        }
    }

    /// <summary>
    /// The answer carries both the parsed Reply, used for ids, and the raw Text, used for the
    /// before and after comparison.
    /// </summary>
    private async Task<ApiAnswer<Refresh_User_Response>> Details(SignedInUser user) =>
        await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user", new Refresh_User_Request { userid = user.Id }, user.Token);
}

public sealed class TokenCheckOnSqlite(SqliteServer fixture) : TokenCheckTests(fixture), IClassFixture<SqliteServer>;

public sealed class TokenCheckOnPostgres(PostgresServer fixture) : TokenCheckTests(fixture), IClassFixture<PostgresServer>;
