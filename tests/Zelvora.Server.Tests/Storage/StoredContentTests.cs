/*
 * Pins down which content the storage server accepts and how it serves it back. Uploads go through
 * a helper that speaks the media, multipart or resumable protocol, so one table of cases covers
 * all three. To test serving on its own, another helper writes data and metadata files straight
 * into the server's folder, and the test reads them over HTTP. Further tests cover a truncated
 * multipart body, overlong file names and orphaned bytes at start-up. Server and Token come from
 * the base class, but the restart test runs two servers on a folder of its own.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Zelvora.Server.Storage;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

/// <summary>What may be stored, and how it comes back: anyone can open a public object in a browser on this origin.</summary>
public sealed class StoredContentTests : SignedInStorageTest
{
    /// <summary>
    /// Under this policy a document opened directly may load nothing and run no script, and sandbox
    /// gives it an opaque origin, cut off from this one.
    /// </summary>
    private const string Policy = "default-src 'none'; sandbox";

    public enum Protocol
    {
        Media,
        Multipart,
        Resumable,
    }

    /// <summary>
    /// The allowed type depends on the folder: video/mp4 is stored in cv_video and
    /// interview_recordings but refused in cv_thumb, where image/png passes. The malformed types go
    /// through multipart because there the type is JSON text; MediaTypeHeaderValue would throw on
    /// them before anything was sent.
    /// </summary>
    [Theory]
    [InlineData(Protocol.Media, "cv_video/evil.html", "text/html", false)]
    [InlineData(Protocol.Media, "cv_thumb/evil.svg", "image/svg+xml", false)]
    [InlineData(Protocol.Media, "interview_recordings/a.mp4", "image/png", false)]
    [InlineData(Protocol.Media, "cv_thumb/a.png", "video/mp4", false)]
    [InlineData(Protocol.Media, "cv_video/a.mp4", null, false)]
    [InlineData(Protocol.Multipart, "cv_video/a.mp4", "video/mp4\u0007", false)]
    [InlineData(Protocol.Multipart, "cv_video/a.mp4", "vidéo/mp4", false)]
    [InlineData(Protocol.Multipart, "cv_video/a.mp4", "video/mp4\r\nX-Injected: 1", false)]
    [InlineData(Protocol.Resumable, "cv_video/evil.html", "text/html", false)]
    [InlineData(Protocol.Media, "interview_recordings/a.mp4", "video/mp4", true)]
    [InlineData(Protocol.Multipart, "cv_video/a.mp4", "video/mp4", true)]
    [InlineData(Protocol.Media, "cv_thumb/a.jpg", "image/jpeg", true)]
    [InlineData(Protocol.Resumable, "cv_thumb/a.png", "image/png", true)]
    public async Task Each_folder_stores_only_the_types_the_app_writes_there(Protocol protocol, string name, string? type, bool stored)
    {
        // The same script is sent in the cases that are stored, so acceptance rests on the
        // declared type and not on the content.
        var bytes = Encoding.UTF8.GetBytes("<script>document.title='XSS '+location.origin</script>");

        using var response = await UploadAsync(protocol, name, type, bytes);

        if (stored)
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(type, (await Server.Store.GetInfoAsync(StorageServer.Bucket, name))!.ContentType);
            return;
        }

        await AssertErrorAsync(response, 400);
        Assert.False(await Server.Store.ExistsAsync(StorageServer.Bucket, name));
        // Looks through the whole storage tree, so a refusal may leave no bytes, metadata or
        // temporary file. This holds only while nothing else has been uploaded to this server.
        Assert.Empty(Directory.EnumerateFiles(Server.Root, "*", SearchOption.AllDirectories));
    }

    /// <summary>Objects put there before the rule (or by hand) with any type at all still come back inert.</summary>
    [Theory]
    [InlineData("cv_video/evil.html", "text/html", "application/octet-stream", "attachment")]
    [InlineData("cv_thumb/evil.svg", "image/svg+xml", "application/octet-stream", "attachment")]
    [InlineData("cv_video/bad-type.mp4", "video/mp4\u0001\u00e9", "application/octet-stream", "attachment")]
    [InlineData("cv_video/fine.mp4", "video/mp4", "video/mp4", "inline")]
    [InlineData("cv_thumb/fine.png", "image/png", "image/png", "inline")]
    public async Task Every_object_is_served_so_that_nothing_in_it_can_run(string name, string storedType, string servedType, string disposition)
    {
        var bytes = Encoding.UTF8.GetBytes("<svg xmlns='http://www.w3.org/2000/svg' onload='alert(1)'/>");
        await WriteBehindTheStoresBackAsync(name, storedType, bytes);

        // Both reads go out without a token, as from a browser that is not signed in.
        using var media = await Server.Http.GetAsync(StorageServer.ObjectPath(name) + "?alt=media");
        using var metadata = await Server.Http.GetAsync(StorageServer.ObjectPath(name));

        Assert.Equal(HttpStatusCode.OK, media.StatusCode);
        // A type outside the allowed ones, such as text/html, comes back as
        // application/octet-stream with attachment, which makes a browser download it instead of
        // rendering it.
        Assert.Equal(servedType, media.Content.Headers.ContentType?.ToString());
        Assert.Equal(disposition, media.Content.Headers.ContentDisposition?.DispositionType);
        // Only the headers make the object inert; its bytes must come back unchanged.
        Assert.Equal(bytes, await media.Content.ReadAsByteArrayAsync());
        foreach (var reply in new[] { media, metadata })
        {
            // Assert.Single also fails if the header is sent twice with separate values.
            Assert.Equal("nosniff", Assert.Single(reply.Headers.GetValues("X-Content-Type-Options")));
            Assert.Equal(Policy, Assert.Single(reply.Headers.GetValues("Content-Security-Policy")));
        }

        var json = await JsonAsync(metadata);
        Assert.Equal(servedType, json.GetProperty("contentType").GetString());
        // The semicolon is part of the check: the metadata value carries a parameter after the
        // disposition.
        Assert.StartsWith(disposition + ";", json.GetProperty("contentDisposition").GetString());
    }

    [Fact]
    public async Task A_multipart_body_cut_off_before_its_closing_boundary_is_a_bad_request()
    {
        // Written by hand because MultipartContent would add the closing --cut-- line. The
        // Content-Length matches this shortened body, so HTTP sees a complete request and only the
        // multipart framing shows that the end is missing.
        var body = "--cut\r\nContent-Type: application/json\r\n\r\n{\"name\":\"cv_video/cut.mp4\",\"contentType\":\"video/mp4\"}\r\n" +
            "--cut\r\nContent-Type: video/mp4\r\n\r\n" + new string('x', 5000);
        var content = new StringContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/related; boundary=cut");

        using var response = await Server.Http.SendAsync(Server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?uploadType=multipart", Token, content));

        await AssertErrorAsync(response, 400);
        Assert.False(await Server.Store.ExistsAsync(StorageServer.Bucket, "cv_video/cut.mp4"));
    }

    /// <summary>
    /// The metadata file is named after the object plus .json, 5 bytes more. 250 + 5 = 255 is the
    /// usual Linux limit for one file name, while 251 gives 256; so 255 is refused although the
    /// data file's own name would fit.
    /// </summary>
    [Theory]
    [InlineData(250, true)]
    [InlineData(251, false)]
    [InlineData(255, false)]
    [InlineData(300, false)]
    public async Task A_file_name_too_long_for_the_disk_is_refused_before_anything_is_written(int fileNameBytes, bool stored)
    {
        // Only the last segment counts towards the length: for 250 it is 246 n's plus .mp4,
        // without the folder.
        var name = "cv_video/" + new string('n', fileNameBytes - ".mp4".Length) + ".mp4";

        using var response = await Server.UploadAsync(name, Bytes(1000), Token);

        if (stored)
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.True(await Server.Store.ExistsAsync(StorageServer.Bucket, name));
            return;
        }

        await AssertErrorAsync(response, 400);
        // Searches for the run of n's in paths anywhere under Root, so data or metadata written
        // under this name would be found.
        Assert.DoesNotContain(Directory.EnumerateFiles(Server.Root, "*", SearchOption.AllDirectories), f => f.Contains("nnnn", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Bytes_left_without_metadata_are_reclaimed_when_the_server_starts()
    {
        var folder = Directory.CreateTempSubdirectory("zelvora-orphans-").FullName;
        string orphan;
        // The block makes sure the first server has stopped before the second opens the same
        // folder. Disposing it does not delete the data.
        await using (var first = await StorageServer.StartAsync(dataFolder: folder))
        {
            using var kept = await first.UploadAsync("cv_video/kept.mp4", Bytes(100), await first.SignInAsync());
            Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
            // What a metadata write that failed after the bytes were moved into place left behind.
            orphan = Path.Combine(first.Root, "buckets", StorageServer.Bucket, "objects", "cv_video", "orphan.mp4");
            // Written with no metadata file beside it, which is what makes it an orphan.
            await File.WriteAllBytesAsync(orphan, Bytes(5000));
        }

        await using var second = await StorageServer.StartAsync(dataFolder: folder);

        // Checked without waiting, so the clean-up has to be finished when StartAsync returns.
        Assert.False(File.Exists(orphan));
        // The object that has metadata must survive the clean-up with its bytes intact.
        using var get = await second.Http.GetAsync(StorageServer.ObjectPath("cv_video/kept.mp4") + "?alt=media");
        Assert.Equal(Bytes(100), await get.Content.ReadAsByteArrayAsync());
        second.DeleteData();
    }

    /// <summary>
    /// Sends one object through the chosen protocol and returns the reply that settled it. For a
    /// resumable upload that is the start reply if the start was refused, otherwise the reply to
    /// the single chunk that also finalizes. The caller disposes it.
    /// </summary>
    private async Task<HttpResponseMessage> UploadAsync(Protocol protocol, string name, string? type, byte[] bytes)
    {
        var query = $"v0/b/{StorageServer.Bucket}/o?name={Uri.EscapeDataString(name)}";
        switch (protocol)
        {
            case Protocol.Media:
                var media = new ByteArrayContent(bytes);
                // A null type leaves the header out, which tests an upload that declares no type.
                if (type is not null) media.Headers.ContentType = new MediaTypeHeaderValue(type);
                return await Server.Http.SendAsync(Server.Request(HttpMethod.Post, query + "&uploadType=media", Token, media));
            case Protocol.Multipart:
                var multipart = new MultipartContent("related", "zelvora-boundary");
                // The serializer escapes control characters, so a type with a line break reaches
                // the server as data inside the JSON string.
                multipart.Add(new StringContent(JsonSerializer.Serialize(new { name, contentType = type }), Encoding.UTF8, "application/json"));
                multipart.Add(new ByteArrayContent(bytes));
                return await Server.Http.SendAsync(Server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?uploadType=multipart", Token, multipart));
            default:
                var start = Server.Request(HttpMethod.Post, query, Token);
                start.Headers.Add("X-Goog-Upload-Protocol", "resumable");
                start.Headers.Add("X-Goog-Upload-Command", "start");
                start.Headers.Add("X-Goog-Upload-Header-Content-Type", type);
                var started = await Server.Http.SendAsync(start);
                if (started.StatusCode != HttpStatusCode.OK) return started;
                var url = started.Headers.GetValues("X-Goog-Upload-URL").Single();
                started.Dispose();
                return await ResumableProtocolTests.ChunkAsync(Server, url, Token, bytes, 0, "upload, finalize");
        }
    }

    /// <summary>
    /// Follows the store's disk layout: bytes under objects, the record under metadata with .json
    /// appended. Length and MD5 match the bytes, so the type is the only odd thing about the
    /// object. Change this together with the store's layout.
    /// </summary>
    private async Task WriteBehindTheStoresBackAsync(string name, string type, byte[] bytes)
    {
        var objects = Path.Combine(Server.Root, "buckets", StorageServer.Bucket);
        var data = Path.Combine(objects, "objects", name);
        var meta = Path.Combine(objects, "metadata", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(data)!);
        Directory.CreateDirectory(Path.GetDirectoryName(meta)!);
        await File.WriteAllBytesAsync(data, bytes);
        var now = DateTimeOffset.UtcNow;
        await File.WriteAllBytesAsync(meta, new ObjectRecord(bytes.Length, type, Md5(bytes), now, now, now.ToUnixTimeMilliseconds(), OwnerUserId: 1).ToJson());
        // Proves that the store reads the planted pair, so a changed layout fails here and not as
        // a puzzling reply later.
        Assert.Equal(type, (await Server.Store.GetInfoAsync(StorageServer.Bucket, name))?.ContentType);
    }
}
