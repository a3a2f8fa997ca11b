/*
 * Sends hostile, malformed and oversized input to the endpoints and checks that the replies stay
 * in the normal envelope and that the data survives. The JSON endpoints are held in a table of
 * path and request type, from which one theory fills each request by reflection. Tests that carry
 * SQL text end with AssertDatabaseIntactAsync, which looks for damage through ordinary requests.
 * The size tests cover a declared length, a chunked body and a form upload. Two sealed classes run
 * everything on SQLite and on Postgres, where quoting and text rules can differ.
 */
using System.Net;
using System.Reflection;
using System.Text;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Security;

public abstract class HostileInputTests(ServerFixture fixture)
{
    /// <summary>
    /// Besides quotes, comments and LIKE wildcards, the last string holds a NUL character, which
    /// Postgres does not accept in text.
    /// </summary>
    private static readonly string[] Hostile =
    [
        "'; DROP TABLE \"Users\"; --",
        "\" OR 1=1 --",
        "1' OR '1'='1",
        "%_\\' UNION SELECT * FROM \"Sessions\" --",
        "x\u0000y",
    ];

    /// <summary>
    /// A JSON endpoint is covered by the injection theory only if it is listed here with its
    /// request type.
    /// </summary>
    private static readonly Dictionary<string, Type> JsonEndpoints = new()
    {
        ["api/auth/signup"] = typeof(SocialLoginRequest),
        ["api/auth/login"] = typeof(LoginRequestClass),
        ["api/auth/forgotpassword"] = typeof(ForgotPasswordRequest),
        ["api/auth/changepassword"] = typeof(ResetPasswordRequest),
        ["api/auth/refresh_user"] = typeof(Refresh_User_Request),
        ["api/auth/app_installation"] = typeof(SendTokenRequest),
        ["api/auth/feedback"] = typeof(Feedback_Request),
        ["api/auth/configuration"] = typeof(AppVersion_Request),
        ["api/cv/update_cv_profile"] = typeof(Update_CV_Profile_Request),
        ["api/interview/list"] = typeof(GetInterviewListRequest),
        ["api/interview/questions"] = typeof(GetInterviewQuestionRequest),
        ["api/cv/interview_recording_upload"] = typeof(Upload_Interview_Request),
        ["api/cv/interview_recordings"] = typeof(Interview_Recordings_Request),
        ["api/cv/video_cv_firebase"] = typeof(Upload_VideoCV_Request),
        ["api/cv/create_personalise_url"] = typeof(PersonalizeURL_Request),
        ["api/jobs/job_list"] = typeof(SearchJobRequest),
        ["api/jobs/apply_job"] = typeof(ApplyJobRequest),
        ["api/apple_user"] = typeof(AppleUserInfo_Request),
    };

    private ApiClient Api => fixture.Api;

    /// <summary>
    /// Hands out the paths alone; the test looks the type up again, so each case is named by a
    /// simple string.
    /// </summary>
    public static TheoryData<string> Endpoints() => new(JsonEndpoints.Keys);

    [SkippableTheory]
    [MemberData(nameof(Endpoints))]
    public async Task Sql_metacharacters_in_every_text_field_are_only_ever_data(string path)
    {
        var user = await Api.SignUpAndInAsync();
        foreach (var hostile in Hostile)
        {
            var record = Activator.CreateInstance(JsonEndpoints[path])!;
            // Request types keep their data in public fields, and properties would not be seen by
            // this loop.
            foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // The user id stays genuine so that the request is not turned away for naming
                // someone else before the hostile fields are used. Some requests hold it as a
                // number and others as text: "57" is set as 57 or left as it is.
                if (field.Name is "userid" or "user_id")
                {
                    field.SetValue(record, field.FieldType == typeof(int) ? int.Parse(user.Id) : user.Id);
                }
                else if (field.FieldType == typeof(string))
                {
                    field.SetValue(record, hostile);
                }
            }

            var answer = await Api.PostAsync<AnyReply>(path, record, user.Token);

            // A hostile value may be accepted as data or refused, but any other status, such as a
            // server error, fails.
            Assert.True(answer.Status is HttpStatusCode.OK or HttpStatusCode.BadRequest or HttpStatusCode.Forbidden, $"{path} {answer.Status}: {answer.Text}");
            Assert.Matches("^\\{\"result\":", answer.Text);
            Assert.DoesNotContain("Exception", answer.Text);
        }

        // Signing in with the old password here also shows that none of the requests changed it.
        await AssertDatabaseIntactAsync(user);
    }

    [SkippableFact]
    public async Task Names_and_searches_with_quotes_are_stored_and_matched_literally()
    {
        var user = await Api.SignUpAndInAsync("Robert'); DROP TABLE \"Users\";--");
        var form = new FormUrlEncodedContent([new("userid", user.Id), new("skills", "' OR '1'='1"), new("city", "O'Brien \"Town\"")]);
        Assert.Equal("true", (await Api.PostFormAsync<UploadVideoCVResponse>("api/cv/video_cv_upload", form, user.Token)).Reply.result);

        var details = (await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user", new Refresh_User_Request { userid = user.Id }, user.Token)).Reply.data;
        // Read as SQL, the location would be true for every job, and "%" as a pattern would match
        // any skills. An empty but successful result shows that both were compared as plain text.
        var search = await Api.PostAsync<SearchJobResponse>("api/jobs/job_list",
            new SearchJobRequest { userid = user.Id, location = "' OR '1'='1", skills = "%" }, user.Token);

        Assert.Equal("Robert'); DROP TABLE \"Users\";--", details.name);
        Assert.Equal(("' OR '1'='1", "O'Brien \"Town\""), (details.cv_details.skills, details.cv_details.city));
        Assert.Equal("true", search.Reply.result);
        Assert.Empty(search.Reply.data);
        await AssertDatabaseIntactAsync(user);
    }

    /// <summary>
    /// The rows go from wrong member types, through an array at the root, to broken JSON. 1.5 and
    /// 99999999999 are valid JSON numbers, but the first is no integer and the second is beyond the
    /// int maximum of 2147483647.
    /// </summary>
    [SkippableTheory]
    [InlineData("api/auth/login", """{"email":["a@b.cd"],"password":"x"}""")]
    [InlineData("api/auth/login", """{"email":{"$ne":""},"password":"x"}""")]
    [InlineData("api/auth/signup", """{"email":"a@bc.de","password":12345678,"name":"A"}""")]
    [InlineData("api/auth/refresh_user", """{"userid":57}""")]
    [InlineData("api/auth/refresh_user", """[{"userid":"57"}]""")]
    [InlineData("api/jobs/job_list", """{"userid":"1","country_id":true}""")]
    [InlineData("api/cv/update_cv_profile", """{"userid":1.5}""")]
    [InlineData("api/cv/update_cv_profile", """{"userid":99999999999}""")]
    [InlineData("api/interview/questions", """{"interview_id":"340""")]
    [InlineData("api/interview/questions", "\u00ff\u00fe not json at all")]
    public async Task Members_of_the_wrong_type_and_broken_json_get_a_400_envelope(string path, string body)
    {
        var answer = await Api.PostRawAsync<AnyReply>(path, body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        // Both forms of false are allowed because update_cv_profile answers with a boolean and the
        // other endpoints with text.
        Assert.Matches("^\\{\"result\":(\"false\"|false),\"message\":\"The request could not be read", answer.Text);
    }

    [SkippableTheory]
    [InlineData("api/auth/login")]
    [InlineData("api/auth/signup")]
    [InlineData("api/interview/questions")]
    public async Task A_body_past_the_json_limit_is_refused_without_being_read_whole(string path)
    {
        // The JSON is well formed, so its size of just over 200,000 characters is the only ground
        // for refusal.
        var huge = "{\"email\":\"" + new string('a', 200_000) + "\",\"password\":\"x\"}";

        var answer = await Api.PostRawAsync<AnyReply>(path, huge);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        Assert.StartsWith("{\"result\":\"false\",\"message\":\"The request is too large.\"", answer.Text);
    }

    [SkippableFact]
    public async Task A_chunked_body_past_the_limit_is_refused_too()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/auth/login")
        {
            Content = new PushStreamContent(async stream =>
            {
                // Ten chunks of 16 KB make 163,840 bytes. Spaces are legal before a JSON value, so
                // the parser finds no syntax error that could end the request before the limit
                // does.
                var chunk = Encoding.UTF8.GetBytes(new string(' ', 16 * 1024));
                for (var i = 0; i < 10; i++)
                {
                    await stream.WriteAsync(chunk);
                }
            }),
        };

        using var response = await Api.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [SkippableFact]
    public async Task A_career_form_past_its_limit_gets_the_envelope()
    {
        var user = await Api.SignUpAndInAsync();
        var form = new MultipartFormDataContent { { new StringContent(user.Id), "userid" } };
        // The file part is 13 MB, or 13,631,488 bytes, to pass the form's limit, which is separate
        // from that for JSON.
        form.Add(new ByteArrayContent(new byte[13 * 1024 * 1024]), "cv_resume", "CV.pdf");

        var answer = await Api.PostFormAsync<UploadVideoCVResponse>("api/cv/video_cv_upload", form, user.Token);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        Assert.Equal("false", answer.Reply.result);
    }

    /// <summary>
    /// A full category list shows that the server still answers from its data, and a login with the
    /// original password shows that the user's row is still there and unchanged in what login
    /// needs.
    /// </summary>
    private async Task AssertDatabaseIntactAsync(SignedInUser user)
    {
        using var categories = await Api.Http.PostAsync("api/interview/categories", null);
        Assert.Equal(CareerCategories.Names.Count, RecordJson.Parse<GetInterviewCategoryResponse>(await categories.Content.ReadAsStringAsync()).data.Length);
        var login = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password });
        Assert.Equal("true", login.Reply.result);
    }

    /// <summary>Reads any envelope, whichever JSON type its <c>result</c> has; the tests look at the text.</summary>
    public sealed class AnyReply;

    private sealed class PushStreamContent(Func<Stream, Task> write) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) => write(stream);

        /// <summary>
        /// Returning false tells HttpClient that the length is unknown, so it sends the body
        /// chunked with no Content-Length. The server then has to count bytes as they arrive
        /// instead of refusing by the header.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = -1;
            return false;
        }
    }
}

public sealed class HostileInputOnSqlite(SqliteServer fixture) : HostileInputTests(fixture), IClassFixture<SqliteServer>;

public sealed class HostileInputOnPostgres(PostgresServer fixture) : HostileInputTests(fixture), IClassFixture<PostgresServer>;
