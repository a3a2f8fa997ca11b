/*
 * Replays a name collision between two users against a running server, once for video CV objects
 * and once for interview recordings. Each test lets the first user register a stored object,
 * deletes that object, and then uploads new content as the second user under the identical name.
 * The order matters: the delete must succeed before the second upload, or the name would still
 * belong to the first user. Results are checked through the public page in one test and through
 * the database rows in the other. The abstract class holds the tests, and the two sealed classes
 * run them on SQLite and PostgreSQL.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.Contracts;
using Zelvora.Server.Data;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Security;

/// <summary>
/// A user deletes an object and another user stores the same name: what the first user registered under that name
/// must not become the second user's object.
/// </summary>
public abstract class ReusedNameTests(ServerFixture fixture)
{
    private ApiClient Api => fixture.Api;

    [SkippableFact]
    public async Task A_video_cv_page_never_serves_another_users_object_stored_under_its_names()
    {
        var first = await Api.SignUpAndInAsync();
        var second = await Api.SignUpAndInAsync();
        var (video, thumbnail) = await Api.GiveVideoCvAsync(first);
        // The share address is taken while the first user's video CV is still intact, since the
        // page is requested only after both objects have changed hands.
        var page = (await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user", new Refresh_User_Request { userid = first.Id }, first.Token))
            .Reply.data.cv_details.cv_sharable_url;
        await DeleteAsync(first, "cv_video/" + video);
        await DeleteAsync(first, "cv_thumb/" + thumbnail);

        // Passing the old name as the last argument reuses it instead of taking a new one. The
        // reversed bytes make this upload differ from TestMedia.FakeMp4.
        await Api.UploadAsync(second, "cv_video/", TestMedia.FakeMp4.Reverse().ToArray(), "video/mp4", video);
        await Api.UploadAsync(second, "cv_thumb/", TestMedia.TinyPng, "image/png", thumbnail);

        using var served = await Api.Http.GetAsync(page + "/video.mp4");
        using var cover = await Api.Http.GetAsync(page + "/thumbnail");
        // A 200 here would mean the first user's page had picked up the second user's objects by
        // name alone.
        Assert.Equal(HttpStatusCode.NotFound, served.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, cover.StatusCode);
    }

    [SkippableFact]
    public async Task A_recording_report_under_a_reused_name_leaves_the_first_users_row_alone()
    {
        var first = await Api.SignUpAndInAsync();
        var second = await Api.SignUpAndInAsync();
        var name = await Api.UploadAsync(first, "interview_recordings/", TestMedia.FakeMp4, "video/mp4");
        Assert.Equal("true", (await Report(first, "301", name)).result);
        await DeleteAsync(first, "interview_recordings/" + name);

        await Api.UploadAsync(second, "interview_recordings/", TestMedia.FakeMp4, "video/mp4", name);
        var answer = await Report(second, "302", name);

        Assert.Equal("true", answer.result);
        await using var scope = fixture.Server.Services.CreateAsyncScope();
        // Rows are read in a fresh scope, past the HTTP API. Sorting by Id fixes the order as 301,
        // then 302. The anonymous types compare by value, so property names, types and order must
        // match the expected array.
        var rows = await scope.ServiceProvider.GetRequiredService<ZelvoraDb>().Recordings.AsNoTracking()
            .Where(r => r.ObjectName == name).OrderBy(r => r.Id).Select(r => new { r.UserId, r.InterviewId }).ToListAsync();
        Assert.Equal([new { UserId = int.Parse(first.Id), InterviewId = 301 }, new { UserId = int.Parse(second.Id), InterviewId = 302 }], rows);
    }

    private async Task<Upload_Interview_Response> Report(SignedInUser user, string interview, string name)
    {
        // A report needs a question id, so the first question of the given interview is looked up
        // each time.
        var question = (await Api.PostAsync<GetInterviewQuestionResponse>("api/interview/questions",
            new GetInterviewQuestionRequest { userid = user.Id, interview_id = interview, sub_category_id = "1" })).Reply.data.question[0].id;
        return (await Api.PostAsync<Upload_Interview_Response>("api/cv/interview_recording_upload",
            new Upload_Interview_Request { userid = user.Id, interview_id = interview, question_id = question, recording_name = name }, user.Token)).Reply;
    }

    private async Task DeleteAsync(SignedInUser user, string name)
    {
        // Escaping turns "cv_video/a" into "cv_video%2Fa", which keeps the whole object name in
        // one path segment.
        using var request = new HttpRequestMessage(HttpMethod.Delete, "v0/b/zelvora/o/" + Uri.EscapeDataString(name));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        using var response = await Api.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    }
}

public sealed class ReusedNameOnSqlite(SqliteServer fixture) : ReusedNameTests(fixture), IClassFixture<SqliteServer>;

public sealed class ReusedNameOnPostgres(PostgresServer fixture) : ReusedNameTests(fixture), IClassFixture<PostgresServer>;
