/*
 * Checks object storage permissions by sending uploads, downloads and deletes as different callers
 * and comparing the status codes. InitializeAsync signs up two users and stores three objects for
 * Alice before each test, and the tests then refer to callers through the Caller enum, since
 * attribute data cannot hold tokens created at run time. TokenOf translates the enum and Name adds
 * the per-test tag. After writes and deletes the object store is also asked directly, so a correct
 * status with a wrong effect still fails.
 */
using Microsoft.Extensions.DependencyInjection;
using Zelvora.Server.Storage;
using Zelvora.Server.Tests.Fixtures;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

/// <summary>Who may write, read and delete, with tokens from real sign-ins on each database.</summary>
public abstract class AccessTests(ServerFixture fixture) : IAsyncLifetime
{
    // The server is shared by the class, so every test works on names of its own.
    private readonly string _tag = Guid.NewGuid().ToString("N")[..12];
    /// <summary>
    /// Both tokens stay empty until InitializeAsync has signed the users in.
    /// </summary>
    private string _alice = "";
    private string _bob = "";

    public enum Caller
    {
        Nobody,
        UnknownToken,
        Bob,
        Alice,
    }

    private HttpClient Http => fixture.Api.Http;
    /// <summary>
    /// Taken from the running server's services, this reads stored objects without passing through
    /// the HTTP permission checks.
    /// </summary>
    private IObjectStore Store => fixture.Server.Services.GetRequiredService<IObjectStore>();

    /// <summary>
    /// xUnit creates a new instance for each test case, so users, tag and objects are new each
    /// time. When the fixture has a skip reason, the method returns before making any request.
    /// </summary>
    public async Task InitializeAsync()
    {
        if (fixture.SkipReason is not null) return;
        _alice = (await fixture.Api.SignUpAndInAsync()).Token;
        _bob = (await fixture.Api.SignUpAndInAsync()).Token;
        foreach (var folder in new[] { "interview_recordings/", "cv_video/", "cv_thumb/" })
        {
            // The size of 1000 bytes serves as a marker: a later write sends only 10, so the
            // stored size tells which one won.
            using var put = await PutAsync(Name(folder + "alice"), Bytes(1000), _alice);
            put.EnsureSuccessStatusCode();
        }
    }

    public Task DisposeAsync() => Task.CompletedTask;

    [SkippableTheory]
    [InlineData(Caller.Nobody, "cv_video/new", 401)]
    [InlineData(Caller.UnknownToken, "cv_video/new", 401)]
    [InlineData(Caller.Bob, "cv_video/alice", 403)]
    [InlineData(Caller.Bob, "interview_recordings/alice", 403)]
    [InlineData(Caller.Bob, "cv_video/bob", 200)]
    [InlineData(Caller.Alice, "cv_video/alice", 200)]
    public async Task Writes_need_a_signed_in_user_and_never_replace_anothers_object(Caller caller, string name, int status)
    {
        using var put = await PutAsync(Name(name), Bytes(10, seed: 5), TokenOf(caller));
        Assert.Equal(status, (int)put.StatusCode);
        if (status != 200) await AssertErrorAsync(put, status);

        // After a refusal, "cv_video/new" must not exist and Alice's object must still have its
        // 1000 bytes; after a success the size is 10.
        var stored = await Store.GetInfoAsync(StorageServer.Bucket, Name(name));
        if (status == 200) Assert.Equal(10, stored!.Size);
        else Assert.True(stored is null || stored.Size == 1000);
    }

    [SkippableTheory]
    [InlineData(Caller.Nobody, "interview_recordings/alice", 401)]
    [InlineData(Caller.UnknownToken, "interview_recordings/alice", 401)]
    [InlineData(Caller.Bob, "interview_recordings/alice", 403)]
    [InlineData(Caller.Alice, "interview_recordings/alice", 200)]
    [InlineData(Caller.Nobody, "cv_video/alice", 200)]
    [InlineData(Caller.Nobody, "cv_thumb/alice", 200)]
    [InlineData(Caller.Bob, "cv_video/alice", 200)]
    public async Task Recordings_are_read_by_their_owner_only_and_video_cvs_by_anyone(Caller caller, string name, int status)
    {
        // The plain address and the one with alt=media are separate reads of the same object, and
        // both must follow the same rule.
        foreach (var query in new[] { "", "?alt=media" })
        {
            using var get = await Http.SendAsync(Request(HttpMethod.Get, StorageServer.ObjectPath(Name(name)) + query, TokenOf(caller)));
            Assert.Equal(status, (int)get.StatusCode);
            if (status != 200) await AssertErrorAsync(get, status);
        }
    }

    [SkippableTheory]
    [InlineData(Caller.Nobody, 401)]
    [InlineData(Caller.Bob, 403)]
    [InlineData(Caller.Alice, 204)]
    public async Task Only_the_owner_deletes(Caller caller, int status)
    {
        using var delete = await Http.SendAsync(Request(HttpMethod.Delete, StorageServer.ObjectPath(Name("cv_video/alice")), TokenOf(caller)));
        Assert.Equal(status, (int)delete.StatusCode);
        // The object must be gone exactly when the status is 204, and still present after 401 or
        // 403.
        Assert.Equal(status != 204, await Store.ExistsAsync(StorageServer.Bucket, Name("cv_video/alice")));
    }

    [SkippableFact]
    public async Task Another_user_cannot_send_bytes_into_or_ask_about_a_session()
    {
        var start = Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?name={Uri.EscapeDataString(Name("interview_recordings/session"))}", _alice);
        start.Headers.Add("X-Goog-Upload-Protocol", "resumable");
        start.Headers.Add("X-Goog-Upload-Command", "start");
        // The announced length matches the 100 bytes that Chunk sends, so one chunk completes the
        // upload.
        start.Headers.Add("X-Goog-Upload-Header-Content-Length", "100");
        start.Headers.Add("X-Goog-Upload-Header-Content-Type", "video/mp4");
        using var started = await Http.SendAsync(start);
        var url = started.Headers.GetValues("X-Goog-Upload-URL").Single();

        // The two refused attempts come first on purpose of the final check: Alice can still send
        // from offset 0 and finish, which shows that neither attempt added bytes or closed the
        // session.
        using (var chunk = await Http.SendAsync(Chunk(url, _bob))) await AssertErrorAsync(chunk, 403);
        using (var anonymous = await Http.SendAsync(Chunk(url, null))) await AssertErrorAsync(anonymous, 401);
        using var mine = await Http.SendAsync(Chunk(url, _alice));
        Assert.Equal("final", mine.Headers.GetValues("X-Goog-Upload-Status").Single());
    }

    /// <summary>
    /// For example, "cv_video/alice" becomes "cv_video/alice_", the 12-character tag and ".mp4".
    /// The folder stays in front, and PutAsync relies on that.
    /// </summary>
    private string Name(string stem) => $"{stem}_{_tag}.mp4";

    /// <summary>
    /// Nobody maps to null, which makes Request omit the Authorization header, while UnknownToken
    /// sends a well-formed header with a token no sign-in produced.
    /// </summary>
    private string? TokenOf(Caller caller) => caller switch
    {
        Caller.Alice => _alice,
        Caller.Bob => _bob,
        Caller.UnknownToken => "not-a-token-anyone-was-given",
        _ => null,
    };

    private static HttpRequestMessage Request(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null) request.Headers.Authorization = new("Bearer", token);
        return request;
    }

    /// <summary>
    /// Uploads and finalizes in a single command, starting at offset 0, so a session needs only one
    /// accepted chunk.
    /// </summary>
    private static HttpRequestMessage Chunk(string url, string? token)
    {
        var request = Request(HttpMethod.Post, url, token, new ByteArrayContent(Bytes(100)));
        request.Headers.Add("X-Goog-Upload-Command", "upload, finalize");
        request.Headers.Add("X-Goog-Upload-Offset", "0");
        return request;
    }

    private Task<HttpResponseMessage> PutAsync(string name, byte[] bytes, string? token)
    {
        var content = new ByteArrayContent(bytes);
        // The content type follows the folder and not the extension, because thumbnails made by
        // Name also end in ".mp4".
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(name.StartsWith("cv_thumb/", StringComparison.Ordinal) ? "image/png" : "video/mp4");
        return Http.SendAsync(Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?uploadType=media&name={Uri.EscapeDataString(name)}", token, content));
    }
}

/// <summary>
/// The abstract base is not run by itself; each sealed class supplies one server, shared by all its
/// tests.
/// </summary>
public sealed class StorageAccessOnSqlite(SqliteServer fixture) : AccessTests(fixture), IClassFixture<SqliteServer>;

public sealed class StorageAccessOnPostgres(PostgresServer fixture) : AccessTests(fixture), IClassFixture<PostgresServer>;
