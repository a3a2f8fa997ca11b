/*
 * Drives resumable uploads request by request: a start returns a session URL, chunks are posted to
 * it at stated offsets, and a finalise turns the bytes into an object. The server reports the
 * session's state and the bytes received in response headers, which Status and Received read. The
 * static helpers build the requests and take the server as a parameter, so ChecksumTests can use
 * them as well. The tests then cover resent bytes, gaps, short finalises, cancels, unknown ids and
 * a restart.
 */
using System.Globalization;
using System.Net;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

/// <summary>The resumable protocol spoken by hand, so each rule of the session is seen on the wire.</summary>
public sealed class ResumableProtocolTests : SignedInStorageTest
{
    private const string Name = "interview_recordings/resumed.mp4";

    /// <summary>
    /// Describes the future object in headers and sends no body. A null length leaves its header
    /// out, so the session opens without a declared size.
    /// </summary>
    internal static async Task<HttpResponseMessage> StartAsync(StorageServer server, string name, string? token, long? declaredLength)
    {
        var request = server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?name={Uri.EscapeDataString(name)}", token);
        request.Headers.Add("X-Goog-Upload-Protocol", "resumable");
        request.Headers.Add("X-Goog-Upload-Command", "start");
        request.Headers.Add("X-Goog-Upload-Header-Content-Type", "video/mp4");
        if (declaredLength is { } n) request.Headers.Add("X-Goog-Upload-Header-Content-Length", n.ToString(CultureInfo.InvariantCulture));
        return await server.Http.SendAsync(request);
    }

    /// <summary>
    /// The offset is the chunk's place in the whole object. The command may be a pair such as
    /// "upload, finalize", which delivers the last bytes and closes the session in one request.
    /// </summary>
    internal static async Task<HttpResponseMessage> ChunkAsync(StorageServer server, string url, string? token, byte[] bytes, long offset, string command)
    {
        var request = server.Request(HttpMethod.Post, url, token, new ByteArrayContent(bytes));
        request.Headers.Add("X-Goog-Upload-Command", command);
        request.Headers.Add("X-Goog-Upload-Offset", offset.ToString(CultureInfo.InvariantCulture));
        return await server.Http.SendAsync(request);
    }

    /// <summary>
    /// For commands that carry no bytes, such as query and cancel; no offset is sent.
    /// </summary>
    internal static async Task<HttpResponseMessage> CommandAsync(StorageServer server, string url, string? token, string command)
    {
        var request = server.Request(HttpMethod.Post, url, token);
        request.Headers.Add("X-Goog-Upload-Command", command);
        return await server.Http.SendAsync(request);
    }

    /// <summary>
    /// Single throws when the header is missing or repeated, so a malformed answer fails the test
    /// at this point.
    /// </summary>
    internal static long Received(HttpResponseMessage response) =>
        long.Parse(response.Headers.GetValues("X-Goog-Upload-Size-Received").Single(), CultureInfo.InvariantCulture);

    internal static string Status(HttpResponseMessage response) => response.Headers.GetValues("X-Goog-Upload-Status").Single();

    /// <summary>
    /// The overlapping chunk runs from 100,000 to 524,288. The server already holds its first
    /// 162,144 bytes, so 262,144 are new and the count ends at 524,288, not at the sum of both
    /// chunks.
    /// </summary>
    [Fact]
    public async Task Chunks_at_offsets_with_queries_between_make_a_byte_identical_object()
    {
        var file = Bytes(700_000);
        using var start = await StartAsync(Server, Name, Token, file.Length);
        Assert.Equal("active", Status(start));
        Assert.Equal("262144", start.Headers.GetValues("X-Goog-Upload-Chunk-Granularity").Single());
        var url = start.Headers.GetValues("X-Goog-Upload-URL").Single();
        Assert.StartsWith(Server.BaseAddress.ToString(), url);

        using (var first = await ChunkAsync(Server, url, Token, file[..262144], 0, "upload"))
        {
            Assert.Equal("active", Status(first));
            Assert.Equal(262144, Received(first));
        }
        using (var query = await CommandAsync(Server, url, Token, "query")) Assert.Equal(262144, Received(query));

        // A client unsure whether its last chunk arrived sends it again with the rest: the overlap is dropped.
        using (var overlap = await ChunkAsync(Server, url, Token, file[100_000..524288], 100_000, "upload"))
            Assert.Equal(524288, Received(overlap));

        // The last 175,712 bytes are fewer than the chunk granularity, which the finalising chunk
        // is allowed to be.
        using var last = await ChunkAsync(Server, url, Token, file[524288..], 524288, "upload, finalize");
        Assert.Equal("final", Status(last));
        var json = await JsonAsync(last);
        // The hash covers the whole file, so it would differ if the overlap had been written
        // twice.
        Assert.Equal(Md5(file), json.GetProperty("md5Hash").GetString());
        Assert.Equal("video/mp4", json.GetProperty("contentType").GetString());

        using var get = await Server.Http.SendAsync(Server.Request(HttpMethod.Get, StorageServer.ObjectPath(Name) + "?alt=media", Token));
        Assert.Equal(file, await get.Content.ReadAsByteArrayAsync());

        // A finalise whose answer was lost can be asked again and gets the same object.
        using var again = await CommandAsync(Server, url, Token, "query");
        Assert.Equal("final", Status(again));
        Assert.Equal(Md5(file), (await JsonAsync(again)).GetProperty("md5Hash").GetString());
    }

    [Fact]
    public async Task An_offset_past_the_received_bytes_is_refused_and_says_where_to_continue()
    {
        using var start = await StartAsync(Server, Name, Token, 1000);
        var url = start.Headers.GetValues("X-Goog-Upload-URL").Single();
        using (await ChunkAsync(Server, url, Token, Bytes(300), 0, "upload")) { }

        // The server holds 300 bytes, so writing at 500 would leave a hole of 200. The refusal
        // keeps the session active and reports 300, from where the client can go on.
        using var gap = await ChunkAsync(Server, url, Token, Bytes(300), 500, "upload");
        await AssertErrorAsync(gap, 400);
        Assert.Equal("active", Status(gap));
        Assert.Equal(300, Received(gap));
    }

    [Fact]
    public async Task Finalising_short_of_the_declared_length_is_refused()
    {
        using var start = await StartAsync(Server, Name, Token, 1000);
        var url = start.Headers.GetValues("X-Goog-Upload-URL").Single();
        // One byte short of the declared 1,000.
        using var short_ = await ChunkAsync(Server, url, Token, Bytes(999), 0, "upload, finalize");
        await AssertErrorAsync(short_, 400);
        Assert.False(await Server.Store.ExistsAsync(StorageServer.Bucket, Name));
    }

    [Fact]
    public async Task A_cancelled_session_takes_no_more_bytes()
    {
        using var start = await StartAsync(Server, Name, Token, 1000);
        var url = start.Headers.GetValues("X-Goog-Upload-URL").Single();
        using (var cancel = await CommandAsync(Server, url, Token, "cancel")) Assert.Equal("cancelled", Status(cancel));
        // This chunk has the right offset and the full declared length, so the cancel is what
        // makes it fail, with 410 and not 404.
        using var late = await ChunkAsync(Server, url, Token, Bytes(1000), 0, "upload, finalize");
        await AssertErrorAsync(late, 410);
        // Cancelling must also remove the partial bytes from disk.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(Server.Root, "uploads")));
    }

    /// <summary>
    /// Covers an id that was never issued, one that tries to climb out of the folder, and an empty
    /// one. Each must get the same 404.
    /// </summary>
    [Theory]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("..%2F..%2Fbuckets")]
    [InlineData("")]
    public async Task Unknown_sessions_are_not_found(string id)
    {
        using var response = await CommandAsync(Server, $"v0/b/{StorageServer.Bucket}/o?name=x&upload_id={id}&upload_protocol=resumable", Token, "query");
        await AssertErrorAsync(response, 404);
    }

    [Fact]
    public async Task A_session_survives_a_restart_of_the_server()
    {
        var file = Bytes(600_000, seed: 9);
        using var start = await StartAsync(Server, Name, Token, file.Length);
        // Keeps just the path and query, because the restarted server may listen at another
        // address. The leading slash goes so that the path has the same form as the others passed
        // to Request.
        var path = new Uri(start.Headers.GetValues("X-Goog-Upload-URL").Single()).PathAndQuery.TrimStart('/');
        using (await ChunkAsync(Server, path, Token, file[..262144], 0, "upload")) { }
        // Stops the server without calling DeleteData, so the session's files stay on disk.
        await Server.DisposeAsync();

        // Assigning the property hands the new server to the base class, which will stop it and
        // delete the folder after the test. The token issued before the restart is used again
        // below and must still be accepted.
        Server = await StorageServer.StartAsync(dataFolder: Server.DataFolder);
        using (var query = await CommandAsync(Server, path, Token, "query")) Assert.Equal(262144, Received(query));
        using var last = await ChunkAsync(Server, path, Token, file[262144..], 262144, "upload, finalize");
        Assert.Equal(Md5(file), (await JsonAsync(last)).GetProperty("md5Hash").GetString());
    }
}
