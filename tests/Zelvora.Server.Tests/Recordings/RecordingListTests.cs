/*
 * Verifies which interview recordings the server lists for a user: those the user has both
 * uploaded and reported as an answer, as long as the file is still stored. One test sets up a
 * recording to be listed beside three that must be left out, then compares the name, size and MD5.
 * ReportAsync links an uploaded file to an interview question, and the two sealed classes run the
 * test on SQLite and Postgres.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Recordings;

/// <summary>The user's reported answers that are still stored, with sizes and MD5s an app can match its files against.</summary>
public abstract class RecordingListTests(ServerFixture fixture)
{
    private ApiClient Api => fixture.Api;

    [SkippableFact]
    public async Task Lists_the_callers_reported_and_still_stored_answers_with_their_bytes_size_and_md5_and_nothing_else()
    {
        var user = await Api.SignUpAndInAsync();
        var other = await Api.SignUpAndInAsync();
        // The added bytes give the two files different lengths and hashes, so a mix-up would show
        // in either.
        byte[] first = [.. TestMedia.FakeMp4, 1], second = [.. TestMedia.FakeMp4, 2, 2];
        var kept = await Api.UploadAsync(user, "interview_recordings/", first, "video/mp4");
        var deleted = await Api.UploadAsync(user, "interview_recordings/", second, "video/mp4");
        // The three to be left out each fail for one reason: deleted, never reported, or another
        // user's. The last has the same bytes as the kept one, so content alone cannot decide
        // ownership.
        var unreported = await Api.UploadAsync(user, "interview_recordings/", second, "video/mp4");
        var others = await Api.UploadAsync(other, "interview_recordings/", first, "video/mp4");
        await ReportAsync(user, kept);
        await ReportAsync(user, deleted);
        await ReportAsync(other, others);
        // The folder and name are escaped together, so the slash becomes %2F and the object stays
        // one path segment.
        using (var delete = new HttpRequestMessage(HttpMethod.Delete, "v0/b/zelvora/o/" + Uri.EscapeDataString("interview_recordings/" + deleted)))
        {
            delete.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
            using var response = await Api.Http.SendAsync(delete);
            // Without a confirmed deletion, the list could not show that missing files are left
            // out.
            Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        }

        var list = await Api.PostAsync<Interview_Recordings_Response>("api/cv/interview_recordings", new Interview_Recordings_Request { userid = user.Id }, user.Token);

        Assert.Equal("true", list.Reply.result);
        var only = Assert.Single(list.Reply.data);
        // The hash is the Base64 form of its 16 bytes, not hexadecimal digits.
        Assert.Equal((kept, (long)first.Length, Convert.ToBase64String(MD5.HashData(first))), (only.recording_name, only.size, only.md5));
        // Searching the raw reply would find the name even outside the data list.
        Assert.DoesNotContain(unreported, list.Text);
    }

    /// <summary>
    /// Asks for the questions of interview 301 and reports against the first, because a report
    /// needs a question id that the server knows. Both of the user's reports therefore concern the
    /// same question, and the kept one must survive the deletion of the other. A refused report
    /// fails here, before it can distort the list.
    /// </summary>
    private async Task ReportAsync(SignedInUser user, string name)
    {
        var question = (await Api.PostAsync<GetInterviewQuestionResponse>("api/interview/questions",
            new GetInterviewQuestionRequest { userid = user.Id, interview_id = "301", sub_category_id = "1" })).Reply.data.question[0].id;
        var reply = await Api.PostAsync<Upload_Interview_Response>("api/cv/interview_recording_upload",
            new Upload_Interview_Request { userid = user.Id, interview_id = "301", question_id = question, recording_name = name }, user.Token);
        Assert.Equal("true", reply.Reply.result);
    }
}

public sealed class RecordingListOnSqlite(SqliteServer fixture) : RecordingListTests(fixture), IClassFixture<SqliteServer>;

public sealed class RecordingListOnPostgres(PostgresServer fixture) : RecordingListTests(fixture), IClassFixture<PostgresServer>;
