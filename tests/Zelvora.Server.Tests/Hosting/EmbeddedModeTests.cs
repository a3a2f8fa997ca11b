/*
 * Starts, stops and breaks embedded servers directly, without the shared fixtures. Xunit creates a
 * new instance for each test, so each has its own data folder, which Dispose removes. StartAsync
 * serves the tests that want a finished database on return; ListenAsync serves those that must
 * send a request while the database is still being made, with Ready carrying the outcome of that
 * work.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Hosting;

public sealed class EmbeddedModeTests : IDisposable
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("zelvora-embedded-").FullName;

    [Fact]
    public async Task Data_lives_in_the_data_folder_and_survives_a_restart_without_seeding_twice()
    {
        var options = new EmbeddedServerOptions { PasswordIterations = ServerFixture.FastIterations, AppVersion = "3.1" };
        SignedInUser user;
        string video;
        // The first server is disposed at the end of this block, before the second opens the same
        // folder, so only what is on disk can carry over.
        await using (var first = await EmbeddedServer.StartAsync(_dataFolder, options))
        {
            using var http = new HttpClient { BaseAddress = first.BaseAddress };
            var api = new ApiClient(http);
            user = await api.SignUpAndInAsync();
            video = await api.UploadAsync(user, "cv_video/", TestMedia.FakeMp4, "video/mp4");
            Assert.Equal("zelvora", first.Bucket);
        }

        await using var second = await EmbeddedServer.StartAsync(_dataFolder, options);
        using var client = new HttpClient { BaseAddress = second.BaseAddress };
        var again = new ApiClient(client);

        var login = await again.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password });
        Assert.Equal("true", login.Reply.result);
        // The file name comes from the upload to the first server, the token from the login to the
        // second.
        var register = await again.PostAsync<Upload_VideoCV_Response>("api/cv/video_cv_firebase",
            new Upload_VideoCV_Request { userid = user.Id, cv_file = video }, login.Reply.data.token);
        Assert.Equal("true", register.Reply.result);
        var version = await again.PostAsync<AppVersion_Response>("api/auth/configuration", new AppVersion_Request { device_type = "4" });
        Assert.Equal("3.1", version.Reply.data.version);
        using var categories = await client.PostAsync("api/interview/categories", null);
        // A second round of seeding would leave more rows than the list of names has.
        Assert.Equal(CareerCategories.Names.Count, RecordJson.Parse<GetInterviewCategoryResponse>(await categories.Content.ReadAsStringAsync()).data.Length);

        var database = Path.Combine(_dataFolder, "zelvora.db");
        Assert.True(File.Exists(database));
        Assert.True(Directory.Exists(Path.Combine(_dataFolder, "storage")));
        // Read-only, so the check cannot change the file. SQLite records WAL mode in the database
        // itself, so a separate connection sees the mode the server chose.
        await using var sqlite = new SqliteConnection($"Data Source={database};Mode=ReadOnly");
        await sqlite.OpenAsync();
        await using var mode = new SqliteCommand("PRAGMA journal_mode", sqlite);
        Assert.Equal("wal", (string?)await mode.ExecuteScalarAsync());
    }

    [Fact]
    public async Task Stopping_frees_the_port()
    {
        var server = await EmbeddedServer.StartAsync(_dataFolder, new EmbeddedServerOptions { PasswordIterations = ServerFixture.FastIterations });
        var address = server.BaseAddress;
        using var http = new HttpClient { BaseAddress = address };
        // Shows that the address answers while the server runs, so the failure below can be put
        // down to stopping it.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("healthz")).StatusCode);

        await server.StopAsync();
        await server.DisposeAsync();

        // GetAsync does not throw for an error status, so only a failed connection satisfies this;
        // a 503 from a server still listening would not.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync("healthz"));
    }

    [Fact]
    public async Task A_server_listening_before_its_database_is_made_holds_requests_until_it_is()
    {
        await using var server = await EmbeddedServer.ListenAsync(_dataFolder, new EmbeddedServerOptions { PasswordIterations = ServerFixture.FastIterations });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        // Sent at once: a new database takes far longer to make than the request to arrive.
        using var categories = await http.PostAsync("api/interview/categories", null);

        // Looked at once the reply is in: had the request been answered early, Ready could still
        // be pending here.
        Assert.True(server.Ready.IsCompletedSuccessfully);
        Assert.Equal(HttpStatusCode.OK, categories.StatusCode);
        Assert.Equal(CareerCategories.Names.Count, RecordJson.Parse<GetInterviewCategoryResponse>(await categories.Content.ReadAsStringAsync()).data.Length);
    }

    [Fact]
    public async Task A_database_that_cannot_be_made_fails_the_start_and_refuses_held_requests()
    {
        // A folder where the database file belongs: SQLite cannot open it.
        Directory.CreateDirectory(Path.Combine(_dataFolder, "zelvora.db"));
        var options = new EmbeddedServerOptions { PasswordIterations = ServerFixture.FastIterations };

        await using (var server = await EmbeddedServer.ListenAsync(_dataFolder, options))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var reply = await http.PostAsync("api/interview/categories", null);

            Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
            Assert.Equal("not_ready", RecordJson.Parse<Refused>(await reply.Content.ReadAsStringAsync()).errorCode);
            // The caller that owns the server gets the SQLite error itself through Ready, while an
            // HTTP client sees only 503 and not_ready.
            await Assert.ThrowsAsync<SqliteException>(() => server.Ready);
        }

        // The folder is still in the way, so StartAsync meets the same error and throws it instead
        // of returning a server.
        await Assert.ThrowsAsync<SqliteException>(() => EmbeddedServer.StartAsync(_dataFolder, options));
    }

    /// <summary>
    /// Filled by RecordJson.Parse, so the field names follow the keys of the refusal's JSON.
    /// </summary>
    private sealed class Refused
    {
        public string result = "";
        public string errorCode = "";
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and Windows will
        // not delete an open file, so the pools are cleared first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dataFolder, recursive: true);
    }
}
