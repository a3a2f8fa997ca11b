/*
 * Covers what a partner installation may do with the credential it is issued: upload interview
 * answers, report them to the partner interview and nothing else. Requests go through the HTTP
 * API, and the database is read where the reply cannot show under whom an answer was stored. A
 * second group tests the limit on new credentials and needs servers of its own, because its low
 * limit would starve the first group. Both groups are abstract and run on SQLite and PostgreSQL
 * through the sealed classes that follow them.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.Contracts;
using Zelvora.Server.Data;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Partner;

/// <summary>Partner installations: a credential of their own, answers stored and reported under it, and nothing more.</summary>
public abstract class GuestCredentialTests(ServerFixture fixture)
{
    private const string Issue = "api/partner/guest_credential";
    private const string Report = "api/cv/interview_recording_upload";

    private ApiClient Api => fixture.Api;

    [SkippableFact]
    public async Task Each_installation_gets_its_own_credential_and_a_known_one_comes_back_unchanged()
    {
        var first = await Api.PostRawAsync<GuestCredentialResponse>(Issue, "");
        var second = await Api.PostRawAsync<GuestCredentialResponse>(Issue, "");
        // Sending a credential along asks for it back: a known one is returned, while an unknown
        // one is replaced by a new one and not refused.
        var again = await Api.PostRawAsync<GuestCredentialResponse>(Issue, "", first.Reply.data.token);
        var unknown = await Api.PostRawAsync<GuestCredentialResponse>(Issue, "", "not-a-credential-of-this-server");

        Assert.Equal(("true", "true"), (first.Reply.result, second.Reply.result));
        Assert.True(first.Reply.data.token.Length >= 32);
        Assert.NotEqual(first.Reply.data.token, second.Reply.data.token);
        Assert.Equal(first.Reply.data.token, again.Reply.data.token);
        Assert.Equal("true", unknown.Reply.result);
        Assert.NotEqual("not-a-credential-of-this-server", unknown.Reply.data.token);
    }

    [SkippableFact]
    public async Task An_answer_stored_with_a_credential_is_reported_against_that_installation_whatever_user_id_the_form_names()
    {
        var guest = await GuestAsync();
        var question = await PartnerQuestionAsync();
        // The returned object name ties the steps together: it is reported to the server and then
        // used to find the stored row.
        var name = await Api.UploadAsync(guest, "interview_recordings/", TestMedia.FakeMp4, "video/mp4");

        var reply = await ReportAsync(guest, FixedInterviews.PartnerEdition, question, name);

        Assert.Equal(("true", "Your answer has been uploaded."), (reply.result, reply.message));
        await using var scope = fixture.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
        // The guest row holds a hash of the token, so the token has to be hashed the same way
        // before it can be looked up.
        var hash = Zelvora.Server.Accounts.SecretTokens.Hash(guest.Token);
        var guestId = await db.Guests.Where(g => g.TokenHash == hash).Select(g => g.Id).SingleAsync();
        var kept = await db.GuestRecordings.SingleAsync(r => r.ObjectName == name);
        // The report named FixedInterviews.PartnerEdition, which must be stored as interview 425
        // under the guest that owns the token.
        Assert.Equal((guestId, 425, int.Parse(question)), (kept.GuestId, kept.InterviewId, kept.QuestionId));
        // Answers of guests belong in a table of their own and must not appear among the users'
        // recordings.
        Assert.False(await db.Recordings.AnyAsync(r => r.ObjectName == name));
    }

    /// <summary>
    /// An upload of someone else and one that never existed give the same message, so a caller
    /// cannot find out which names are taken.
    /// </summary>
    [SkippableTheory]
    [InlineData("other-interview", "This edition can only send answers to its own interview.")]
    [InlineData("other-guest's", "The recording was not found in your uploads. Please upload it again.")]
    [InlineData("user's", "The recording was not found in your uploads. Please upload it again.")]
    [InlineData("never-stored", "The recording was not found in your uploads. Please upload it again.")]
    public async Task A_credential_reports_only_its_own_answers_to_the_partner_interview(string what, string message)
    {
        var guest = await GuestAsync();
        var other = await GuestAsync();
        var user = await Api.SignUpAndInAsync();
        var question = await PartnerQuestionAsync();
        // Each case departs from a valid report in one respect only. "other-interview" uses the
        // guest's own upload, so the interview must be the cause of the refusal; the last case
        // names a recording that nobody uploaded here.
        var (interview, name) = what switch
        {
            "other-interview" => ("301", await Api.UploadAsync(guest, "interview_recordings/", TestMedia.FakeMp4, "video/mp4")),
            "other-guest's" => (FixedInterviews.PartnerEdition, await Api.UploadAsync(other, "interview_recordings/", TestMedia.FakeMp4, "video/mp4")),
            "user's" => (FixedInterviews.PartnerEdition, await Api.UploadAsync(user, "interview_recordings/", TestMedia.FakeMp4, "video/mp4")),
            _ => (FixedInterviews.PartnerEdition, "2020_Oct_19_18_42_48.mp4"),
        };

        var reply = await ReportAsync(guest, interview, question, name);

        Assert.Equal(("false", message), (reply.result, reply.message));
    }

    [SkippableTheory]
    [InlineData("cv_video/")]
    [InlineData("cv_thumb/")]
    public async Task A_credential_stores_nothing_outside_the_interview_answers(string folder)
    {
        var guest = await GuestAsync();
        // Built by hand because the test needs the status of a refused upload. Escaping turns
        // "cv_video/x.mp4" into "cv_video%2Fx.mp4", which keeps the name a single query value.
        using var request = new HttpRequestMessage(HttpMethod.Post, $"v0/b/zelvora/o?uploadType=media&name={Uri.EscapeDataString(folder + "x.mp4")}")
        {
            Content = new ByteArrayContent(TestMedia.FakeMp4),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", guest.Token);

        using var response = await Api.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
    }

    [SkippableFact]
    public async Task A_credential_is_no_sign_in_for_the_user_endpoints()
    {
        var guest = await GuestAsync();

        // The user id is the one guests send in their forms, so knowing it must not help: the
        // token alone decides, and a guest's token is refused with 401.
        var refresh = await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user", new Refresh_User_Request { userid = "462" }, guest.Token);

        Assert.Equal(HttpStatusCode.Unauthorized, refresh.Status);
        Assert.Equal("false", refresh.Reply.result);
    }

    /// <summary>
    /// Wraps the credential as a signed-in user so that the upload and report helpers accept it.
    /// Guests made here share the id 462 and differ only by token, so a server that went by the id
    /// would mix them up and fail the tests above.
    /// </summary>
    private async Task<SignedInUser> GuestAsync()
    {
        var issued = await Api.PostRawAsync<GuestCredentialResponse>(Issue, "");
        Assert.Equal("true", issued.Reply.result);
        return new SignedInUser("462", issued.Reply.data.token, "", "", "");
    }

    /// <summary>
    /// Sends the fixed user id on purpose; the answer must be filed by the token and not by this
    /// field.
    /// </summary>
    private async Task<Upload_Interview_Response> ReportAsync(SignedInUser guest, string interview, string question, string name) =>
        (await Api.PostFormAsync<Upload_Interview_Response>(Report, new FormUrlEncodedContent([
            new("userid", "462"), new("interview_id", interview), new("question_id", question), new("recording_name", name)]), guest.Token)).Reply;

    /// <summary>
    /// Asks the server for the partner interview's questions and takes the first, so no question id
    /// is written into the tests. No token is sent.
    /// </summary>
    private async Task<string> PartnerQuestionAsync() =>
        (await Api.PostAsync<GetInterviewQuestionResponse>("api/interview/questions",
            new GetInterviewQuestionRequest { userid = "632", interview_id = FixedInterviews.PartnerEdition, sub_category_id = "1" })).Reply.data.question[0].id;
}

public sealed class GuestCredentialOnSqlite(SqliteServer fixture) : GuestCredentialTests(fixture), IClassFixture<SqliteServer>;

public sealed class GuestCredentialOnPostgres(PostgresServer fixture) : GuestCredentialTests(fixture), IClassFixture<PostgresServer>;

/// <summary>The limit on new installations per client address, with requests arriving all at once.</summary>
public abstract class GuestIssueLimitTests(ServerFixture fixture)
{
    /// <summary>
    /// Used both to configure the server and to check the result, so the two cannot drift apart.
    /// </summary>
    public const int Limit = 3;

    /// <summary>
    /// Static so that both fixtures below can call it; they derive from different server classes
    /// and cannot share an override.
    /// </summary>
    public static void FewGuests(EmbeddedServerOptions options) => options.Settings["Partner:MaxGuestsPerClient"] = Limit.ToString();

    [SkippableFact]
    public async Task Parallel_requests_from_one_address_get_exactly_the_limit_of_credentials()
    {
        // Twelve requests at once against a limit of 3: three get a credential and the other nine
        // must be told 429. A count that is read first and raised later would let more through
        // under this load.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => fixture.Api.PostRawAsync<GuestCredentialResponse>("api/partner/guest_credential", "")));

        var issued = answers.Where(a => a.Reply.result == "true").Select(a => a.Reply.data.token).ToList();
        Assert.Equal(Limit, issued.Count);
        Assert.Equal(issued.Count, issued.Distinct().Count());
        Assert.All(answers.Where(a => a.Reply.result != "true"), a =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, a.Status);
            Assert.Equal("Too many new installations from this network. Please try again later.", a.Reply.message);
        });
        await using var scope = fixture.Server.Services.CreateAsyncScope();
        // Counts the whole table, which only works while this is the one test that creates guests
        // on this server. Another test here that asks for credentials would also eat into the
        // limit.
        Assert.Equal(issued.Count, await scope.ServiceProvider.GetRequiredService<ZelvoraDb>().Guests.CountAsync());
    }
}

/// <summary>
/// A separate fixture type keeps the low limit away from the tests that use the plain SqliteServer,
/// where a single scenario already needs three credentials.
/// </summary>
public sealed class FewGuestsOnSqlite : SqliteServer
{
    protected override void Configure(EmbeddedServerOptions options) => GuestIssueLimitTests.FewGuests(options);
}

public sealed class FewGuestsOnPostgres : PostgresServer
{
    protected override void Configure(EmbeddedServerOptions options) => GuestIssueLimitTests.FewGuests(options);
}

/// <summary>
/// Names the fixture with the low limit; with the plain server the setting would be missing and the
/// expected count would not be enforced.
/// </summary>
public sealed class GuestIssueLimitOnSqlite(FewGuestsOnSqlite fixture) : GuestIssueLimitTests(fixture), IClassFixture<FewGuestsOnSqlite>;

public sealed class GuestIssueLimitOnPostgres(FewGuestsOnPostgres fixture) : GuestIssueLimitTests(fixture), IClassFixture<FewGuestsOnPostgres>;
