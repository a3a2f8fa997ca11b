/*
 * Declares an MD5 for an upload, sends bytes that match it or differ from it, and checks both the
 * answer and what the server keeps. The hash arrives by three routes: a header on the finalising
 * chunk, the JSON that opens a resumable session, and a header on a one-request upload. Session
 * calls go through the static helpers of ResumableProtocolTests. The base class starts a new
 * server for each test case, so the cases can share one object name.
 */
using System.Net.Http.Headers;
using static Zelvora.Server.Tests.Storage.ResumableProtocolTests;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

/// <summary>The whole file's MD5 sent with an upload is checked before the object exists; a damaged upload leaves nothing.</summary>
public sealed class ChecksumTests : SignedInStorageTest
{
    private const string Name = "interview_recordings/checked.mp4";

    [Theory]
    [InlineData(false, "final")]
    [InlineData(true, "cancelled")]
    public async Task A_resumable_upload_is_finalised_only_when_its_bytes_match_the_declared_hash(bool corrupt, string status)
    {
        var file = Bytes(600_000);
        var sent = (byte[])file.Clone();
        // Flips one bit at byte 300,000, past the first chunk's 262,144 bytes, so the damage
        // travels with the finalising request. The length stays at 600,000, which leaves the hash
        // as the sign of damage.
        if (corrupt) sent[300_000] ^= 0x40;
        using var start = await StartAsync(Server, Name, Token, file.Length);
        var url = start.Headers.GetValues("X-Goog-Upload-URL").Single();
        using (var first = await ChunkAsync(Server, url, Token, sent[..262144], 0, "upload")) Assert.Equal(262144, Received(first));

        var last = Server.Request(HttpMethod.Post, url, Token, new ByteArrayContent(sent[262144..]));
        last.Headers.Add("X-Goog-Upload-Command", "upload, finalize");
        last.Headers.Add("X-Goog-Upload-Offset", "262144");
        // Covers the whole undamaged file, not this chunk, and stands second in a comma-separated
        // list, so the server has to pick the md5 entry out.
        last.Headers.Add("X-Goog-Hash", "crc32c=AAAAAA==, md5=" + Md5(file));
        using var reply = await Server.Http.SendAsync(last);

        Assert.Equal(status, Status(reply));
        using var get = await Server.Http.SendAsync(Server.Request(HttpMethod.Get, StorageServer.ObjectPath(Name) + "?alt=media", Token));
        if (corrupt)
        {
            await AssertErrorAsync(reply, 400);
            Assert.Contains("MD5", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            Assert.Equal(404, (int)get.StatusCode);
            // The session is gone: a client cannot finish it by resending, only by starting over.
            using var again = await CommandAsync(Server, url, Token, "query");
            Assert.Equal("cancelled", Status(again));
            Assert.Empty(Directory.EnumerateFiles(Path.Combine(Server.Root, "uploads")));
        }
        else
        {
            Assert.Equal(file, await get.Content.ReadAsByteArrayAsync());
        }
    }

    [Fact]
    public async Task A_hash_declared_at_the_start_is_checked_at_the_finalise()
    {
        var file = Bytes(300_000, seed: 2);
        // The declared hash belongs to the seed 3 bytes, while the seed 2 bytes are sent later at
        // the same length.
        var start = Server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?name={Uri.EscapeDataString(Name)}", Token,
            new StringContent($$"""{"name":"{{Name}}","contentType":"video/mp4","md5Hash":"{{Md5(Bytes(300_000, seed: 3))}}"}""", new MediaTypeHeaderValue("application/json")));
        start.Headers.Add("X-Goog-Upload-Protocol", "resumable");
        start.Headers.Add("X-Goog-Upload-Command", "start");
        using var started = await Server.Http.SendAsync(start);
        var url = started.Headers.GetValues("X-Goog-Upload-URL").Single();

        // This request carries no hash, so a refusal has to come from the one the session kept
        // since its start.
        using var last = await ChunkAsync(Server, url, Token, file, 0, "upload, finalize");

        await AssertErrorAsync(last, 400);
        Assert.Equal("cancelled", Status(last));
    }

    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 400)]
    public async Task A_simple_upload_is_stored_only_when_its_bytes_match_the_declared_hash(bool corrupt, int expected)
    {
        var file = Bytes(50_000, seed: 4);
        // Both bodies are 50,000 bytes long, so a length check could not tell them apart.
        var content = new ByteArrayContent(corrupt ? Bytes(50_000, seed: 5) : file);
        content.Headers.ContentType = new MediaTypeHeaderValue("video/mp4");
        var request = Server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?uploadType=media&name={Uri.EscapeDataString(Name)}", Token, content);
        request.Headers.Add("X-Goog-Hash", "md5=" + Md5(file));

        using var reply = await Server.Http.SendAsync(request);

        Assert.Equal(expected, (int)reply.StatusCode);
        Assert.Equal(!corrupt, await Server.Store.ExistsAsync(StorageServer.Bucket, Name));
    }
}
