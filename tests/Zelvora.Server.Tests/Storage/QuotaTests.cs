using System.Net;
using static Zelvora.Server.Tests.Storage.ResumableProtocolTests;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

/// <summary>Each user keeps at most the configured bytes, counted in the database, open uploads included.</summary>
public sealed class QuotaTests : IAsyncLifetime
{
    private const long Quota = 1_000_000;
    private const int Piece = 300_000;
    private StorageServer _server = null!;
    private string _token = "";

    public async Task InitializeAsync()
    {
        _server = await StorageServer.StartAsync(quotaBytes: Quota);
        _token = await _server.SignInAsync();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _server.DeleteData();
    }

    [Theory]
    [InlineData("simple")]
    [InlineData("resumable")]
    public async Task Parallel_uploads_never_pass_the_quota_together(string protocol)
    {
        var bytes = Bytes(Piece);
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(async i =>
        {
            var name = $"interview_recordings/parallel-{i}.mp4";
            if (protocol == "simple") return await _server.UploadAsync(name, bytes, _token);
            return await StartAsync(_server, name, _token, Piece);
        }));

        Assert.Equal((int)(Quota / Piece), replies.Count(r => r.IsSuccessStatusCode));
        var refused = replies.First(r => !r.IsSuccessStatusCode);
        await AssertErrorAsync(refused, 403);
        Assert.Contains("storage space is full", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Another user has a quota of their own.
        using var other = await _server.UploadAsync("interview_recordings/other.mp4", bytes, await _server.SignInAsync());
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }

    [Fact]
    public async Task Deleted_objects_cancelled_sessions_and_replaced_objects_give_their_bytes_back()
    {
        var bytes = Bytes(Piece);
        for (var i = 0; i < 3; i++)
        {
            using var stored = await _server.UploadAsync($"interview_recordings/kept-{i}.mp4", bytes, _token);
            Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        }
        using (var full = await _server.UploadAsync("interview_recordings/one-too-many.mp4", bytes, _token)) Assert.Equal(HttpStatusCode.Forbidden, full.StatusCode);
        // Replacing an object counts only the difference once it is stored.
        using (var replaced = await _server.UploadAsync("interview_recordings/kept-0.mp4", Bytes(Piece / 3), _token)) Assert.Equal(HttpStatusCode.OK, replaced.StatusCode);
        using (var fits = await _server.UploadAsync("interview_recordings/fits-now.mp4", Bytes(Piece / 2), _token)) Assert.Equal(HttpStatusCode.OK, fits.StatusCode);

        using (var delete = await _server.Http.SendAsync(_server.Request(HttpMethod.Delete, StorageServer.ObjectPath("interview_recordings/kept-1.mp4"), _token)))
            Assert.Equal(HttpStatusCode.NoContent, delete.StatusCode);
        using var session = await StartAsync(_server, "interview_recordings/session.mp4", _token, Piece);
        Assert.Equal(HttpStatusCode.OK, session.StatusCode);
        using (var blocked = await StartAsync(_server, "interview_recordings/blocked.mp4", _token, Piece)) Assert.Equal(HttpStatusCode.Forbidden, blocked.StatusCode);
        using (var cancel = await CommandAsync(_server, session.Headers.GetValues("X-Goog-Upload-URL").Single(), _token, "cancel")) Assert.Equal("cancelled", Status(cancel));
        using var after = await StartAsync(_server, "interview_recordings/after-cancel.mp4", _token, Piece);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }
}
