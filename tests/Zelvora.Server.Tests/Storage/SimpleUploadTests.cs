/*
 * Uploads whole objects in a single request, either as a plain body or as a multipart message, and
 * reads them back through the API and, in one test, straight from disk. Other tests cover
 * replacing, deleting, malformed bodies, large bodies and unknown buckets. A server is started for
 * each test case and a user signed in where needed. Some downloads are sent without passing a
 * token.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

public sealed class SimpleUploadTests : IAsyncLifetime
{
    private StorageServer _server = null!;

    public async Task InitializeAsync() => _server = await StorageServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The server stops first, so the folder is not deleted while it is still in use.
        await _server.DisposeAsync();
        _server.DeleteData();
    }

    /// <summary>
    /// The sizes cover an empty object, a single byte, and 1,048,593 bytes, which is 17 over a
    /// mebibyte and so leaves a partial last block for any power-of-two buffer above one byte.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1024 * 1024 + 17)]
    public async Task Media_upload_stores_the_bytes_exactly_and_describes_them(int size)
    {
        var token = await _server.SignInAsync();
        var body = Bytes(size);
        const string name = "interview_recordings/2020_Oct_19_18_42_48.mp4";

        using var put = await _server.UploadAsync(name, body, token);
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);

        // Without alt=media the same address returns the object's JSON description instead of its
        // content.
        using var meta = await _server.Http.SendAsync(_server.Request(HttpMethod.Get, StorageServer.ObjectPath(name), token));
        var json = await JsonAsync(meta);
        Assert.Equal(name, json.GetProperty("name").GetString());
        Assert.Equal(StorageServer.Bucket, json.GetProperty("bucket").GetString());
        // The JSON gives the size as a string, not as a number.
        Assert.Equal(size.ToString(System.Globalization.CultureInfo.InvariantCulture), json.GetProperty("size").GetString());
        Assert.Equal("video/mp4", json.GetProperty("contentType").GetString());
        Assert.Equal(Md5(body), json.GetProperty("md5Hash").GetString());
        Assert.True(DateTimeOffset.TryParse(json.GetProperty("timeCreated").GetString(), out _));

        using var get = await _server.Http.SendAsync(_server.Request(HttpMethod.Get, StorageServer.ObjectPath(name) + "?alt=media", token));
        Assert.Equal("video/mp4", get.Content.Headers.ContentType?.MediaType);
        Assert.Equal(body, await get.Content.ReadAsByteArrayAsync());
        // The object lies on disk as its plain bytes, in a file named after the last part of the
        // object name. Single also fails if a second file of that name exists.
        Assert.Equal(body, await File.ReadAllBytesAsync(Directory.EnumerateFiles(_server.Root, "2020_Oct_19_18_42_48.mp4", SearchOption.AllDirectories).Single()));
    }

    [Fact]
    public async Task Multipart_upload_takes_name_and_type_from_its_metadata_part()
    {
        var token = await _server.SignInAsync();
        var picture = Bytes(5000);
        // The metadata part must be added before the file part, since multipart/related is read
        // here as description first, content second.
        var content = new MultipartContent("related", "zelvora-boundary");
        content.Add(new StringContent("{\"name\":\"cv_thumb/2020_Oct_19_18_42_48.png\",\"contentType\":\"image/png\"}", Encoding.UTF8, "application/json"));
        var file = new ByteArrayContent(picture);
        // Differs from the type in the metadata on purpose: the answer must say image/png, which
        // shows that the metadata wins over the part's own header.
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        content.Add(file);
        // The address has no name parameter, so the name can come from nowhere but the metadata
        // part.
        var request = _server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o", token, content);
        request.Headers.Add("X-Goog-Upload-Protocol", "multipart");

        using var put = await _server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        Assert.Equal("image/png", (await JsonAsync(put)).GetProperty("contentType").GetString());

        using var get = await _server.Http.GetAsync(StorageServer.ObjectPath("cv_thumb/2020_Oct_19_18_42_48.png") + "?alt=media");
        Assert.Equal("image/png", get.Content.Headers.ContentType?.MediaType);
        Assert.Equal(picture, await get.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Malformed_multipart_gets_an_error_body()
    {
        var token = await _server.SignInAsync();
        // The boundary lines are well formed, but the JSON between them is broken.
        var content = new StringContent("--b\r\nContent-Type: application/json\r\n\r\n{not json\r\n--b--\r\n");
        // StringContent would otherwise announce text/plain, and the server would not learn the
        // boundary.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/related; boundary=b");
        // The name in the address is acceptable, so the 400 has to come from the body.
        using var response = await _server.Http.SendAsync(_server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?name=cv_video/a.mp4", token, content));
        await AssertErrorAsync(response, 400);
    }

    [Fact]
    public async Task The_owner_replaces_an_object_and_delete_removes_it()
    {
        var token = await _server.SignInAsync();
        const string name = "cv_video/a.mp4";
        using (await _server.UploadAsync(name, Bytes(100, seed: 1), token)) { }
        // The second body is shorter and differs in content, so bytes left over from the first 100
        // would show up in the comparison below.
        using (var second = await _server.UploadAsync(name, Bytes(50, seed: 2), token)) Assert.Equal(HttpStatusCode.OK, second.StatusCode);

        using (var get = await _server.Http.GetAsync(StorageServer.ObjectPath(name) + "?alt=media"))
            Assert.Equal(Bytes(50, seed: 2), await get.Content.ReadAsByteArrayAsync());

        using (var delete = await _server.Http.SendAsync(_server.Request(HttpMethod.Delete, StorageServer.ObjectPath(name), token)))
            Assert.Equal(HttpStatusCode.NoContent, delete.StatusCode);
        // After the delete a download gets 404, not the earlier 100-byte version.
        using var gone = await _server.Http.GetAsync(StorageServer.ObjectPath(name) + "?alt=media");
        await AssertErrorAsync(gone, 404);
    }

    [Fact]
    public async Task A_simple_upload_larger_than_the_web_servers_default_body_limit_is_taken()
    {
        // Kestrel refuses bodies over 30 MB unless told otherwise; the storage limit is what counts.
        await using var roomy = await StorageServer.StartAsync(maxObjectBytes: 64L * 1024 * 1024);
        // 40 MiB is 41,943,040 bytes: above the web server's default limit and below the 64 MiB
        // allowed here.
        var body = Bytes(40 * 1024 * 1024);
        using var put = await roomy.UploadAsync("cv_video/long.mp4", body, await roomy.SignInAsync());
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        // Comparing hashes proves that the body arrived whole without downloading it again.
        Assert.Equal(Md5(body), (await JsonAsync(put)).GetProperty("md5Hash").GetString());
        roomy.DeleteData();
    }

    [Fact]
    public async Task Unknown_buckets_are_not_found()
    {
        var token = await _server.SignInAsync();
        // Token, name and body are all acceptable, so the unknown bucket alone explains the 404.
        using var response = await _server.Http.SendAsync(_server.Request(HttpMethod.Post, "v0/b/someone-else/o?uploadType=media&name=cv_video/a.mp4", token, new ByteArrayContent(Bytes(10))));
        await AssertErrorAsync(response, 404);
    }
}
