/*
 * Checks how the server takes reports of uploaded interview recordings, feedback and device
 * tokens, by calling it over HTTP as the app would. The abstract class holds the tests and
 * receives a server fixture; the two sealed classes at the end run the same tests on SQLite and on
 * Postgres. Each test signs up its own users, and a recording has to be uploaded before a report
 * can name it. Outcomes are read from the reply's result and message, and the device token test
 * also looks into the database.
 */
using Microsoft.Extensions.DependencyInjection;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Catalogue;

public abstract class RecordingReportTests(ServerFixture fixture)
{
    private ApiClient Api => fixture.Api;

    [SkippableFact]
    public async Task A_stored_answer_is_recorded_from_json_and_from_the_partner_form()
    {
        var user = await Api.SignUpAndInAsync();
        // The question id is asked of the server, so the test doesn't depend on the numbers the
        // catalogue gives its questions.
        var question = await FirstQuestionAsync("301");
        var first = await Api.UploadAsync(user, "interview_recordings/", TestMedia.FakeMp4, "video/mp4");
        var second = await Api.UploadAsync(user, "interview_recordings/", TestMedia.FakeMp4, "video/mp4");

        var json = await Api.PostAsync<Upload_Interview_Response>("api/cv/interview_recording_upload",
            new Upload_Interview_Request { userid = user.Id, interview_id = "301", question_id = question, recording_name = first }, user.Token);
        // The form carries the same four fields as the JSON body. It names the second upload, so
        // its success can't come from the report already made for the first.
        var form = await Api.PostFormAsync<Upload_Interview_Response>("api/cv/interview_recording_upload", new FormUrlEncodedContent([
            new("userid", user.Id), new("interview_id", "301"), new("question_id", question), new("recording_name", second)]), user.Token);
        // Repeats the first report unchanged. It must succeed again, so a client that lost the
        // first answer can send it once more.
        var again = await Api.PostAsync<Upload_Interview_Response>("api/cv/interview_recording_upload",
            new Upload_Interview_Request { userid = user.Id, interview_id = "301", question_id = question, recording_name = first }, user.Token);

        Assert.Equal(("true", "true", "true"), (json.Reply.result, form.Reply.result, again.Reply.result));
        Assert.Equal("Your answer has been uploaded.", json.Reply.message);
    }

    [SkippableTheory]
    [InlineData("301", "first", "2020_Oct_19_18_42_48.mp4", "The recording was not found in your uploads. Please upload it again.")]
    [InlineData("301", "first", "../cv_video/x.mp4", "The recording was not found in your uploads. Please upload it again.")]
    [InlineData("301", "other", "stored", "This question is not part of the interview.")]
    [InlineData("301", "99999999", "stored", "This question is not part of the interview.")]
    [InlineData("77777", "first", "stored", "This interview does not exist.")]
    [InlineData("301", "first", "someone-elses", "The recording was not found in your uploads. Please upload it again.")]
    public async Task Reports_naming_no_stored_object_or_a_question_elsewhere_are_refused(string interview, string question, string name, string message)
    {
        var user = await Api.SignUpAndInAsync();
        var stranger = await Api.SignUpAndInAsync();
        // Attribute arguments are constants, so the rows hold words that are turned into real ids
        // here. "other" becomes a question that exists, but in interview 302, while "99999999"
        // passes through as it stands.
        var questionId = question switch
        {
            "first" => await FirstQuestionAsync("301"),
            "other" => await FirstQuestionAsync("302"),
            _ => question,
        };
        // "stored" gives the user a valid upload, which leaves the question or interview as the
        // only thing wrong. "someone-elses" names an object that does exist, but the stranger
        // uploaded it, so the answer must be the same as for a missing one. Other names are sent
        // literally, the one with "../" included.
        var recording = name switch
        {
            "stored" => await Api.UploadAsync(user, "interview_recordings/", TestMedia.FakeMp4, "video/mp4"),
            "someone-elses" => await Api.UploadAsync(stranger, "interview_recordings/", TestMedia.FakeMp4, "video/mp4"),
            _ => name,
        };

        var answer = await Api.PostAsync<Upload_Interview_Response>("api/cv/interview_recording_upload",
            new Upload_Interview_Request { userid = user.Id, interview_id = interview, question_id = questionId, recording_name = recording }, user.Token);

        Assert.Equal("false", answer.Reply.result);
        Assert.Equal(message, answer.Reply.message);
    }

    [SkippableFact]
    public async Task Feedback_is_stored_for_the_signed_in_user_and_an_empty_comment_is_refused()
    {
        var user = await Api.SignUpAndInAsync();

        // Three spaces count as a comment, and only the empty string below is refused. Trimming
        // before the check on the server would break this.
        var sent = await Api.PostAsync<Feedback_Response>("/api//auth/feedback",
            new Feedback_Request { comments = "   ", userid = user.Id, name = user.Name, email = user.Email }, user.Token);
        var empty = await Api.PostAsync<Feedback_Response>("/api//auth/feedback",
            new Feedback_Request { comments = "", userid = user.Id, name = user.Name, email = user.Email }, user.Token);

        Assert.Equal("true", sent.Reply.result);
        Assert.Equal("Thank you for your feedback!", sent.Reply.message);
        Assert.Equal("Please write your comment", empty.Reply.message);
    }

    [SkippableFact]
    public async Task A_device_token_follows_the_user_who_registered_it_last()
    {
        var first = await Api.SignUpAndInAsync();
        var second = await Api.SignUpAndInAsync();
        // A fresh token for each run keeps rows left by other tests out of the query below.
        var token = "push-" + Guid.NewGuid().ToString("N");

        var a = await Register(first, token);
        var again = await Register(first, token);
        var b = await Register(second, token);
        var missing = await Register(second, "");

        Assert.Equal(("true", "true", "true"), (a.result, again.result, b.result));
        Assert.Equal("The device token is missing.", missing.message);
        await using var scope = fixture.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Zelvora.Server.Data.ZelvoraDb>();
        // Collects every holder of the token. Had the second registration added a row instead of
        // moving the first, the list would hold two ids and the comparison with one would fail.
        // Ids are text in the API and integers in the database, hence the parse.
        var holders = db.DeviceInstallations.Where(d => d.DeviceToken == token).Select(d => d.UserId).ToList();
        Assert.Equal([int.Parse(second.Id)], holders);
    }

    private async Task<SendTokenResponse> Register(SignedInUser user, string token) =>
        (await Api.PostAsync<SendTokenResponse>("api/auth/app_installation",
            new SendTokenRequest { device_token = token, device_type = "android", user_id = user.Id }, user.Token)).Reply;

    /// <summary>
    /// Sends no bearer token, so it works before any user is signed up. An interview without
    /// questions makes the index throw and fails the calling test.
    /// </summary>
    private async Task<string> FirstQuestionAsync(string interview) =>
        (await Api.PostAsync<GetInterviewQuestionResponse>("api/interview/questions",
            new GetInterviewQuestionRequest { userid = "1", interview_id = interview, sub_category_id = "1" })).Reply.data.question[0].id;
}

/// <summary>
/// xUnit makes one fixture per class and shares it among the tests, so what one test stores is
/// still there for the next.
/// </summary>
public sealed class RecordingReportOnSqlite(SqliteServer fixture) : RecordingReportTests(fixture), IClassFixture<SqliteServer>;

public sealed class RecordingReportOnPostgres(PostgresServer fixture) : RecordingReportTests(fixture), IClassFixture<PostgresServer>;
