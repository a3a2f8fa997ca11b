/*
 * Runs uploads around a 64 KiB object limit against a real storage server, through the media,
 * multipart and resumable protocols. xUnit builds a new instance per test, so InitializeAsync
 * starts a server and signs a user in before the test body, and DisposeAsync stops it and deletes
 * its folder afterwards. The tests expect 413 when the limit is passed and 400 when a client
 * breaks its own declared length. Most then ask the store directly whether an object was left
 * behind.
 */
using System.Net;
using System.Text;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

public sealed class SizeLimitTests : IAsyncLifetime
{
    /// <summary>
    /// 65,536 bytes. The server is started with this same value, so the body sizes below move with
    /// the setting.
    /// </summary>
    private const int Limit = 64 * 1024;
    private StorageServer _server = null!;
    private string _token = "";

    public async Task InitializeAsync()
    {
        _server = await StorageServer.StartAsync(maxObjectBytes: Limit);
        _token = await _server.SignInAsync();
    }

    public async Task DisposeAsync()
    {
        // Stop the server first, because its files live in the folder that is deleted next.
        await _server.DisposeAsync();
        _server.DeleteData();
    }

    [Fact]
    public async Task An_object_of_exactly_the_limit_is_accepted()
    {
        using var put = await _server.UploadAsync("cv_video/limit.mp4", Bytes(Limit), _token);
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
    }

    [Fact]
    public async Task A_media_upload_over_the_limit_is_refused_and_leaves_nothing()
    {
        using var put = await _server.UploadAsync("cv_video/big.mp4", Bytes(Limit + 1), _token);
        await AssertErrorAsync(put, 413);
        Assert.False(await _server.Store.ExistsAsync(StorageServer.Bucket, "cv_video/big.mp4"));
        // Refused bytes must not linger as a temporary file either. EnumerateFiles throws when tmp
        // is missing, so the folder itself has to exist after a refusal.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(_server.Root, "tmp")));
    }

    [Fact]
    public async Task A_body_without_a_declared_length_is_cut_off_while_it_streams()
    {
        // Chunked transfer: the server only learns the size by counting.
        var content = new StreamContent(new MemoryStream(Bytes(Limit * 3)));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("video/mp4");
        var request = _server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?uploadType=media&name=cv_video/streamed.mp4", _token, content);
        // Without this flag the client would send a Content-Length, as a MemoryStream knows its
        // size, and the counting would go untested.
        request.Headers.TransferEncodingChunked = true;
        using var put = await _server.Http.SendAsync(request);
        await AssertErrorAsync(put, 413);
        Assert.False(await _server.Store.ExistsAsync(StorageServer.Bucket, "cv_video/streamed.mp4"));
    }

    [Fact]
    public async Task A_multipart_upload_over_the_limit_is_refused()
    {
        var content = new MultipartContent("related", "b");
        content.Add(new StringContent("{\"name\":\"cv_video/multi.mp4\",\"contentType\":\"video/mp4\"}", Encoding.UTF8, "application/json"));
        // This part alone is 65,546 bytes, so the object is over the limit and not merely the body
        // with its JSON and boundaries.
        content.Add(new ByteArrayContent(Bytes(Limit + 10)));
        using var put = await _server.Http.SendAsync(_server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?uploadType=multipart", _token, content));
        await AssertErrorAsync(put, 413);
    }

    [Fact]
    public async Task A_resumable_upload_declaring_too_much_is_refused_at_the_start()
    {
        // No bytes are sent, so the refusal can rest only on the declared 65,537.
        using var start = await ResumableProtocolTests.StartAsync(_server, "cv_video/declared.mp4", _token, declaredLength: Limit + 1);
        await AssertErrorAsync(start, 413);
    }

    [Fact]
    public async Task A_resumable_upload_that_grows_past_the_limit_is_refused()
    {
        using var start = await ResumableProtocolTests.StartAsync(_server, "cv_video/grows.mp4", _token, declaredLength: null);
        var url = start.Headers.GetValues("X-Goog-Upload-URL").Single();

        // 65,526 bytes fit with 10 to spare. The next 100 would reach 65,626, which only a running
        // total can reveal as no length was declared.
        using var first = await ResumableProtocolTests.ChunkAsync(_server, url, _token, Bytes(Limit - 10), 0, "upload");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        using var second = await ResumableProtocolTests.ChunkAsync(_server, url, _token, Bytes(100), Limit - 10, "upload, finalize");
        await AssertErrorAsync(second, 413);
        Assert.False(await _server.Store.ExistsAsync(StorageServer.Bucket, "cv_video/grows.mp4"));
    }

    [Fact]
    public async Task A_resumable_upload_sending_more_than_it_declared_is_refused()
    {
        // Both 1,000 and 2,000 are far below the limit, so the answer is 400 for the broken
        // declaration and not 413.
        using var start = await ResumableProtocolTests.StartAsync(_server, "cv_video/liar.mp4", _token, declaredLength: 1000);
        var url = start.Headers.GetValues("X-Goog-Upload-URL").Single();
        using var chunk = await ResumableProtocolTests.ChunkAsync(_server, url, _token, Bytes(2000), 0, "upload, finalize");
        await AssertErrorAsync(chunk, 400);
        Assert.False(await _server.Store.ExistsAsync(StorageServer.Bucket, "cv_video/liar.mp4"));
    }
}
