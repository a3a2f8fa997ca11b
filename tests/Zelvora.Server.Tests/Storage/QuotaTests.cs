/*
 * Checks the per-user byte quota on a real server, with the same tests run once on SQLite and once
 * on PostgreSQL. The abstract class holds the tests, and the two small classes at the end bind it
 * to a server fixture whose settings carry the quota. That server is shared by the tests of a
 * class, so each test signs up new users, whose usage starts at zero. Simple uploads count by the
 * bytes sent, resumable ones by the length declared at the start.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Zelvora.Server.Tests.Fixtures;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

/// <summary>Each user keeps at most the configured bytes, counted in the database, open uploads included.</summary>
public abstract class QuotaTests(ServerFixture fixture)
{
    /// <summary>
    /// The server fixtures below write this same constant into their settings, so the limit and the
    /// expected counts change together.
    /// </summary>
    public const long Quota = 1_000_000;
    /// <summary>
    /// Three pieces make 900,000 bytes and fit; a fourth would make 1,200,000 and does not.
    /// </summary>
    private const int Piece = 300_000;

    private HttpClient Http => fixture.Api.Http;

    private async Task<string> TokenAsync() => (await fixture.Api.SignUpAndInAsync()).Token;

    private async Task<HttpResponseMessage> UploadAsync(string name, byte[] bytes, string token)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("video/mp4");
        return await SendAsync(HttpMethod.Post, $"v0/b/zelvora/o?uploadType=media&name={Uri.EscapeDataString(name)}", token, content);
    }

    /// <summary>
    /// Opens a session without sending content. The declared length alone must claim quota, which
    /// lets the tests fill it cheaply.
    /// </summary>
    private async Task<HttpResponseMessage> StartAsync(string name, string token, long declared) =>
        await SendAsync(HttpMethod.Post, $"v0/b/zelvora/o?name={Uri.EscapeDataString(name)}", token, null, r =>
        {
            r.Headers.Add("X-Goog-Upload-Protocol", "resumable");
            r.Headers.Add("X-Goog-Upload-Command", "start");
            r.Headers.Add("X-Goog-Upload-Header-Content-Type", "video/mp4");
            r.Headers.Add("X-Goog-Upload-Header-Content-Length", declared.ToString(CultureInfo.InvariantCulture));
        });

    /// <summary>
    /// The optional callback runs last before sending, so it can add protocol headers to a request
    /// that already has its token.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string token, HttpContent? content = null, Action<HttpRequestMessage>? also = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        also?.Invoke(request);
        return await Http.SendAsync(request);
    }

    [Theory]
    [InlineData("simple")]
    [InlineData("resumable")]
    public async Task Parallel_uploads_never_pass_the_quota_together(string protocol)
    {
        var token = await TokenAsync();
        var bytes = Bytes(Piece);
        // Starts all ten requests before awaiting them, so they compete for the same quota. If
        // checking and claiming were separate steps on the server, more than three could pass.
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(async i =>
        {
            // The protocol is part of the name because both cases run against the same server.
            var name = $"interview_recordings/parallel-{protocol}-{i}.mp4";
            return protocol == "simple" ? await UploadAsync(name, bytes, token) : await StartAsync(name, token, Piece);
        }));

        // Integer division: 1,000,000 / 300,000 gives 3 accepted uploads, so seven are refused.
        Assert.Equal((int)(Quota / Piece), replies.Count(r => r.IsSuccessStatusCode));
        var refused = replies.First(r => !r.IsSuccessStatusCode);
        await AssertErrorAsync(refused, 403);
        Assert.Contains("storage space is full", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Another user has a quota of their own.
        using var other = await UploadAsync($"interview_recordings/other-{protocol}.mp4", bytes, await TokenAsync());
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }

    [Fact]
    public async Task Deleted_objects_cancelled_sessions_and_replaced_objects_give_their_bytes_back()
    {
        var token = await TokenAsync();
        var bytes = Bytes(Piece);
        // Fills the account to 900,000 bytes, the starting point for the sums below.
        for (var i = 0; i < 3; i++)
        {
            using var stored = await UploadAsync($"interview_recordings/kept-{i}.mp4", bytes, token);
            Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        }
        using (var full = await UploadAsync("interview_recordings/one-too-many.mp4", bytes, token)) Assert.Equal(HttpStatusCode.Forbidden, full.StatusCode);
        // Replacing an object counts only the difference once it is stored.
        using (var replaced = await UploadAsync("interview_recordings/kept-0.mp4", Bytes(Piece / 3), token)) Assert.Equal(HttpStatusCode.OK, replaced.StatusCode);
        // The replacement left 100,000 + 300,000 + 300,000 = 700,000, and this upload brings it to
        // 850,000. If the replaced bytes still counted, it would be 1,150,000 and refused.
        using (var fits = await UploadAsync("interview_recordings/fits-now.mp4", Bytes(Piece / 2), token)) Assert.Equal(HttpStatusCode.OK, fits.StatusCode);

        // Deleting kept-1 brings 850,000 down to 550,000.
        using (var delete = await SendAsync(HttpMethod.Delete, StorageServer.ObjectPath("interview_recordings/kept-1.mp4"), token))
            Assert.Equal(HttpStatusCode.NoContent, delete.StatusCode);
        // The open session claims 300,000, giving 850,000 with no byte sent, so the next start
        // would reach 1,150,000 and is blocked.
        using var session = await StartAsync("interview_recordings/session.mp4", token, Piece);
        Assert.Equal(HttpStatusCode.OK, session.StatusCode);
        using (var blocked = await StartAsync("interview_recordings/blocked.mp4", token, Piece)) Assert.Equal(HttpStatusCode.Forbidden, blocked.StatusCode);
        var url = session.Headers.GetValues("X-Goog-Upload-URL").Single();
        using (var cancel = await SendAsync(HttpMethod.Post, url, token, null, r => r.Headers.Add("X-Goog-Upload-Command", "cancel")))
            Assert.Equal("cancelled", cancel.Headers.GetValues("X-Goog-Upload-Status").Single());
        // The same size that was blocked now fits, because the cancel brought the total back to
        // 550,000.
        using var after = await StartAsync("interview_recordings/after-cancel.mp4", token, Piece);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }
}

/// <summary>
/// Sets the limit through configuration before the server starts, as a deployment would.
/// </summary>
public sealed class QuotaSqliteServer : SqliteServer
{
    protected override void Configure(EmbeddedServerOptions options) =>
        options.Settings["Storage:QuotaBytesPerUser"] = QuotaTests.Quota.ToString(CultureInfo.InvariantCulture);
}

public sealed class QuotaPostgresServer : PostgresServer
{
    protected override void Configure(EmbeddedServerOptions options) =>
        options.Settings["Storage:QuotaBytesPerUser"] = QuotaTests.Quota.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// xUnit does not run an abstract class, so this concrete one makes the inherited tests run, with
/// one server for them all.
/// </summary>
public sealed class QuotaOnSqlite(QuotaSqliteServer fixture) : QuotaTests(fixture), IClassFixture<QuotaSqliteServer>;

public sealed class QuotaOnPostgres(QuotaPostgresServer fixture) : QuotaTests(fixture), IClassFixture<QuotaPostgresServer>;
