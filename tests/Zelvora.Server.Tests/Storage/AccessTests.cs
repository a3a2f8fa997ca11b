using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

public sealed class AccessTests : IAsyncLifetime
{
    private StorageServer _server = null!;
    private string _alice = "";
    private string _bob = "";

    public async Task InitializeAsync()
    {
        _server = await StorageServer.StartAsync();
        _alice = await _server.SignInAsync();
        _bob = await _server.SignInAsync();
        foreach (var name in new[] { "interview_recordings/alice.mp4", "cv_video/alice.mp4", "cv_thumb/alice.png" })
        {
            using var put = await _server.UploadAsync(name, Bytes(1000), _alice);
            put.EnsureSuccessStatusCode();
        }
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _server.DeleteData();
    }

    public enum Caller
    {
        Nobody,
        UnknownToken,
        Bob,
        Alice,
    }

    private string? TokenOf(Caller caller) => caller switch
    {
        Caller.Alice => _alice,
        Caller.Bob => _bob,
        Caller.UnknownToken => "not-a-token-anyone-was-given",
        _ => null,
    };

    [Theory]
    [InlineData(Caller.Nobody, "cv_video/new.mp4", 401)]
    [InlineData(Caller.UnknownToken, "cv_video/new.mp4", 401)]
    [InlineData(Caller.Bob, "cv_video/alice.mp4", 403)]
    [InlineData(Caller.Bob, "interview_recordings/alice.mp4", 403)]
    [InlineData(Caller.Bob, "cv_video/bob.mp4", 200)]
    [InlineData(Caller.Alice, "cv_video/alice.mp4", 200)]
    public async Task Writes_need_a_signed_in_user_and_never_replace_anothers_object(Caller caller, string name, int status)
    {
        using var put = await _server.UploadAsync(name, Bytes(10, seed: 5), TokenOf(caller));
        Assert.Equal(status, (int)put.StatusCode);
        if (status != 200) await AssertErrorAsync(put, status);

        var stored = await _server.Store.GetInfoAsync(StorageServer.Bucket, name);
        if (status == 200) Assert.Equal(10, stored!.Size);
        else Assert.True(stored is null || stored.Size == 1000);
    }

    [Theory]
    [InlineData(Caller.Nobody, "interview_recordings/alice.mp4", 401)]
    [InlineData(Caller.UnknownToken, "interview_recordings/alice.mp4", 401)]
    [InlineData(Caller.Bob, "interview_recordings/alice.mp4", 403)]
    [InlineData(Caller.Alice, "interview_recordings/alice.mp4", 200)]
    [InlineData(Caller.Nobody, "cv_video/alice.mp4", 200)]
    [InlineData(Caller.Nobody, "cv_thumb/alice.png", 200)]
    [InlineData(Caller.Bob, "cv_video/alice.mp4", 200)]
    public async Task Recordings_are_read_by_their_owner_only_and_video_cvs_by_anyone(Caller caller, string name, int status)
    {
        foreach (var query in new[] { "", "?alt=media" })
        {
            using var get = await _server.Http.SendAsync(_server.Request(HttpMethod.Get, StorageServer.ObjectPath(name) + query, TokenOf(caller)));
            Assert.Equal(status, (int)get.StatusCode);
            if (status != 200) await AssertErrorAsync(get, status);
        }
    }

    [Theory]
    [InlineData(Caller.Nobody, 401)]
    [InlineData(Caller.Bob, 403)]
    [InlineData(Caller.Alice, 204)]
    public async Task Only_the_owner_deletes(Caller caller, int status)
    {
        using var delete = await _server.Http.SendAsync(_server.Request(HttpMethod.Delete, StorageServer.ObjectPath("cv_video/alice.mp4"), TokenOf(caller)));
        Assert.Equal(status, (int)delete.StatusCode);
        Assert.Equal(status != 204, await _server.Store.ExistsAsync(StorageServer.Bucket, "cv_video/alice.mp4"));
    }

    [Fact]
    public async Task Another_user_cannot_send_bytes_into_or_ask_about_a_session()
    {
        using var start = await ResumableProtocolTests.StartAsync(_server, "interview_recordings/alice2.mp4", _alice, 100);
        var url = start.Headers.GetValues("X-Goog-Upload-URL").Single();

        using (var chunk = await ResumableProtocolTests.ChunkAsync(_server, url, _bob, Bytes(100), 0, "upload, finalize")) await AssertErrorAsync(chunk, 403);
        using (var query = await ResumableProtocolTests.CommandAsync(_server, url, _bob, "query")) await AssertErrorAsync(query, 403);
        using (var anonymous = await ResumableProtocolTests.ChunkAsync(_server, url, null, Bytes(100), 0, "upload, finalize")) await AssertErrorAsync(anonymous, 401);
        using var mine = await ResumableProtocolTests.ChunkAsync(_server, url, _alice, Bytes(100), 0, "upload, finalize");
        Assert.Equal("final", ResumableProtocolTests.Status(mine));
    }
}
