/*
 * Checks over HTTP what a client can reach without signing in: the version check, refusals,
 * health, the OpenAPI document and the web pages, and also the addresses the server reports. The
 * tests sit in an abstract class that takes its fixture as a parameter, and the two sealed classes
 * at the end run them on SQLite and on PostgreSQL. Xunit builds one fixture per sealed class, so
 * its tests share a server and must not depend on their order.
 */
using System.Net;
using System.Text.Json;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Hosting;

public abstract class StartupEndpointsTests(ServerFixture fixture)
{
    /// <summary>
    /// The path with a doubled slash must reach the same endpoint as the plain one.
    /// </summary>
    [SkippableTheory]
    [InlineData("api/auth/configuration")]
    [InlineData("api//auth/configuration")]
    public async Task The_version_check_reports_the_configured_version_for_device_type_4(string path)
    {
        var answer = await fixture.Api.PostAsync<AppVersion_Response>(path, new AppVersion_Request { device_type = "4" });

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("true", answer.Reply.result);
        // Neither fixture sets AppVersion, so 2.9 is the version the server reports by default.
        Assert.Equal("2.9", answer.Reply.data.version);
        Assert.Equal("4", answer.Reply.data.device_type);
    }

    /// <summary>
    /// The first body is well formed but names another device type, so it is refused with status
    /// 200. The others cannot be read as a request and give 400: a number where a string belongs,
    /// JSON that is cut off, and no body at all.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"device_type":"android"}""", HttpStatusCode.OK)]
    [InlineData("""{"device_type":4}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"device_type":""", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task Other_device_types_and_unreadable_bodies_get_the_refusal_envelope(string body, HttpStatusCode status)
    {
        var answer = await fixture.Api.PostRawAsync<AppVersion_Response>("api/auth/configuration", body);

        Assert.Equal(status, answer.Status);
        Assert.Equal("false", answer.Reply.result);
        Assert.NotEqual("", answer.Reply.message);
        // Keeps exception type names and stack traces out of what a client is shown.
        Assert.DoesNotContain("Exception", answer.Text);
    }

    [SkippableFact]
    public async Task Health_and_the_openapi_document_are_served()
    {
        var health = await fixture.Api.Http.GetAsync("healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);

        var document = await fixture.Api.Http.GetStringAsync("openapi/v1.json");
        using var json = JsonDocument.Parse(document);
        var paths = json.RootElement.GetProperty("paths").EnumerateObject().Select(p => p.Name).ToList();
        string[] appEndpoints =
        [
            "auth/login", "auth/signup", "auth/forgotpassword", "auth/changepassword", "auth/refresh_user", "apple_user",
            "auth/app_installation", "auth/feedback", "auth/configuration", "interview/categories", "interview/list",
            "interview/questions", "cv/interview_recording_upload", "cv/video_cv_upload", "cv/video_cv_firebase",
            "cv/create_personalise_url", "cv/update_cv_profile", "jobs/job_list", "jobs/apply_job",
        ];
        // Checks one direction only: a listed endpoint missing from the document fails, while
        // extra paths in it do not. For example, jobs/job_list is looked up as /api/jobs/job_list.
        Assert.All(appEndpoints, endpoint => Assert.Contains("/api/" + endpoint, paths));
    }

    /// <summary>
    /// A known path with the wrong method gives 405 and an unknown path 404, and both must still
    /// carry a JSON body that parses as an ordinary reply.
    /// </summary>
    [SkippableTheory]
    [InlineData("GET", "api/auth/configuration", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "api/nothing/here", HttpStatusCode.NotFound)]
    public async Task Unknown_routes_and_methods_answer_with_the_envelope(string method, string path, HttpStatusCode status)
    {
        using var response = await fixture.Api.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));

        Assert.Equal(status, response.StatusCode);
        var reply = RecordJson.Parse<AppVersion_Response>(await response.Content.ReadAsStringAsync());
        Assert.Equal("false", reply.result);
        Assert.NotEqual("", reply.message);
    }

    [SkippableTheory]
    [InlineData("", "Get ready for your next interview")]
    [InlineData("privacy", "Privacy policy")]
    [InlineData("terms", "Terms and conditions")]
    [InlineData("app", "Get the Zelvora app")]
    public async Task The_web_site_pages_the_app_links_to_are_served(string path, string heading)
    {
        using var response = await fixture.Api.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains($"<h1>{heading}</h1>", await response.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public void The_base_addresses_are_loopback_with_the_api_under_them()
    {
        Assert.Equal("127.0.0.1", fixture.Server.BaseAddress.Host);
        // Port 0 only asks the system to pick a free port, so the address must show the port that
        // was really bound.
        Assert.NotEqual(0, fixture.Server.BaseAddress.Port);
        // The trailing slash matters: without it, resolving a relative address such as auth/login
        // would replace the api segment.
        Assert.Equal(new Uri(fixture.Server.BaseAddress, "api/"), fixture.Server.ApiBase);
    }
}

public sealed class StartupEndpointsOnSqlite(SqliteServer fixture) : StartupEndpointsTests(fixture), IClassFixture<SqliteServer>;

public sealed class StartupEndpointsOnPostgres(PostgresServer fixture) : StartupEndpointsTests(fixture), IClassFixture<PostgresServer>;
