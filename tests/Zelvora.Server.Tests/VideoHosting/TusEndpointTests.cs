/*
 * Exercises the video-hosting upload flow: a create call with a token returns an upload link, HEAD
 * on it reports the offset, PATCH appends bytes and DELETE removes the upload. The abstract class
 * holds the tests, and two sealed classes run them on SQLite and on Postgres. Tests in one class
 * share a server through the class fixture, so each creates its own upload and checks only that
 * one. Refusals are driven by a table whose text keys select the request to build.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;
using Zelvora.Testing.Operators;

namespace Zelvora.Server.Tests.VideoHosting;

/// <summary>The video-hosting create endpoint and its tus 1.0.0 upload endpoint.</summary>
public abstract class TusEndpointTests(ServerFixture fixture)
{
    private HttpClient Http => fixture.Api.Http;

    /// <summary>
    /// Builds a request with the protocol version header, and adds offset and body only when given.
    /// An offset of 0 is still sent, as only null leaves it out.
    /// </summary>
    private static HttpRequestMessage Tus(HttpMethod method, string url, byte[]? body = null, long? offset = null)
    {
        var request = new HttpRequestMessage(method, url);
        request.Headers.Add("Tus-Resumable", "1.0.0");
        if (offset is { } o) request.Headers.Add("Upload-Offset", o.ToString(CultureInfo.InvariantCulture));
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/offset+octet-stream");
        }

        return request;
    }

    /// <summary>
    /// Creates an upload of the given size and returns its link, failing the test unless the server
    /// answers 201. The size travels as a JSON string, not a number.
    /// </summary>
    private async Task<string> CreateAsync(string token, long size)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/videohosting/me/videos")
        {
            Content = new StringContent(RecordJson.Serialize(new Create_Video_Request
            {
                name = "Name",
                description = "description",
                upload = { approach = "tus", size = size.ToString(CultureInfo.InvariantCulture) },
            }), Encoding.UTF8, "application/json"),
        };
        // The scheme goes out in lower case, so the server has to accept it in that form.
        request.Headers.TryAddWithoutValidation("Authorization", "bearer " + token);
        using var reply = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Created, reply.StatusCode);
        var video = RecordJson.Parse<Create_Video_Response>(await reply.Content.ReadAsStringAsync());
        // The link must be absolute and lead back to this server. BaseAddress already ends in a
        // slash, so none is added.
        Assert.StartsWith(fixture.Server.BaseAddress + "videohosting/tus/", video.upload.upload_link);
        return video.upload.upload_link;
    }

    /// <summary>
    /// Asks the server how many bytes it holds. A HEAD reply has no body, so the number comes from
    /// its header.
    /// </summary>
    private async Task<long> OffsetAsync(string link)
    {
        using var head = await Http.SendAsync(Tus(HttpMethod.Head, link));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        return long.Parse(head.Headers.GetValues("Upload-Offset").Single(), CultureInfo.InvariantCulture);
    }

    [SkippableFact]
    public async Task An_upload_in_two_parts_ends_with_the_files_bytes_and_termination_removes_it()
    {
        var token = await OperatorConsole.CreateTokenAsync(fixture.Server, "hosting");
        // The odd size makes uneven parts: 30,000 bytes first, then 40,001.
        var bytes = new byte[70_001];
        Random.Shared.NextBytes(bytes);
        var link = await CreateAsync(token, bytes.Length);
        Assert.Equal(0, await OffsetAsync(link));

        using (var first = await Http.SendAsync(Tus(HttpMethod.Patch, link, bytes[..30_000], 0))) Assert.Equal(HttpStatusCode.NoContent, first.StatusCode);
        Assert.Equal(30_000, await OffsetAsync(link));
        // The server already holds 30,000 bytes, so offset 0 is stale and gets 409. The next PATCH
        // at 30,000 succeeds only if this one left the offset alone.
        using (var stale = await Http.SendAsync(Tus(HttpMethod.Patch, link, bytes[..10], 0))) Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        using (var rest = await Http.SendAsync(Tus(HttpMethod.Patch, link, bytes[30_000..], 30_000))) Assert.Equal(HttpStatusCode.NoContent, rest.StatusCode);
        Assert.Equal(bytes.Length, await OffsetAsync(link));
        // The link's last segment is the id, which also names the file on disk.
        var id = link[(link.LastIndexOf('/') + 1)..];
        // The offset proves only the count; reading the file proves that both parts landed in the
        // right order.
        Assert.Equal(bytes, await File.ReadAllBytesAsync(Path.Combine(fixture.Server.DataFolder, "videohosting", id + ".bin")));

        // The offset is right this time, but one byte more would pass the declared 70,001, hence
        // 413 and not 409.
        using (var more = await Http.SendAsync(Tus(HttpMethod.Patch, link, [1], bytes.Length))) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, more.StatusCode);
        using (var end = await Http.SendAsync(Tus(HttpMethod.Delete, link))) Assert.Equal(HttpStatusCode.NoContent, end.StatusCode);
        using (var gone = await Http.SendAsync(Tus(HttpMethod.Head, link))) Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
        Assert.False(File.Exists(Path.Combine(fixture.Server.DataFolder, "videohosting", id + ".bin")));
    }

    /// <summary>
    /// The keys must match the cases in the test's switch. A key without a case falls through to a
    /// create request with no token, so a new row needs its own branch unless it means that.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Refusals => new()
    {
        { "no version", HttpStatusCode.PreconditionFailed },
        { "wrong body type", HttpStatusCode.UnsupportedMediaType },
        { "unknown upload", HttpStatusCode.NotFound },
        { "create without token", HttpStatusCode.Unauthorized },
        { "create with an admin token", HttpStatusCode.Unauthorized },
        { "tus creation without token", HttpStatusCode.Unauthorized },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task Refusals_follow_the_protocol(string what, HttpStatusCode expected)
    {
        // Runs for every row, so the cases that need an existing upload have a real link of size
        // 10.
        var hosting = await OperatorConsole.CreateTokenAsync(fixture.Server, "hosting");
        var link = await CreateAsync(hosting, 10);
        HttpRequestMessage request;
        switch (what)
        {
            case "no version":
                // Built without the helper, which would add the version header this case must
                // lack.
                request = new HttpRequestMessage(HttpMethod.Head, link);
                break;
            case "wrong body type":
                request = Tus(HttpMethod.Patch, link, new byte[3], 0);
                request.Content!.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                break;
            case "unknown upload":
                // Replaces the link's last 32 characters with as many a's, keeping its shape while
                // naming an upload that was not created here.
                request = Tus(HttpMethod.Patch, link[..^32] + new string('a', 32), new byte[3], 0);
                break;
            case "tus creation without token":
                // Version and length are both present, leaving the missing token as the reason for
                // refusal.
                request = Tus(HttpMethod.Post, "/videohosting/tus/");
                request.Headers.Add("Upload-Length", "10");
                break;
            default:
                request = new HttpRequestMessage(HttpMethod.Post, "/videohosting/me/videos")
                {
                    Content = new StringContent("{\"name\":\"n\",\"upload\":{\"approach\":\"tus\",\"size\":\"10\"}}", Encoding.UTF8, "application/json"),
                };
                // A token issued by the same server but for another purpose must be refused just
                // like a missing one.
                if (what.EndsWith("admin token", StringComparison.Ordinal))
                {
                    request.Headers.TryAddWithoutValidation("Authorization", "bearer " + await OperatorConsole.CreateTokenAsync(fixture.Server, "admin"));
                }

                break;
        }

        using (request)
        using (var reply = await Http.SendAsync(request))
        {
            // Assert.True is used for its message, which names the failing row and the status
            // received.
            Assert.True(expected == reply.StatusCode, $"{what}: {reply.StatusCode}");
        }
    }
}

public sealed class TusEndpointOnSqlite(SqliteServer fixture) : TusEndpointTests(fixture), IClassFixture<SqliteServer>;

public sealed class TusEndpointOnPostgres(PostgresServer fixture) : TusEndpointTests(fixture), IClassFixture<PostgresServer>;
