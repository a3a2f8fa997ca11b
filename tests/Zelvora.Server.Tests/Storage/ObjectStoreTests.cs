/*
 * Calls IObjectStore directly, without HTTP, on a server started for each test case. Reads of
 * something that is not there answer with null or false, while a refused write throws. One test
 * crosses over to HTTP to show that ownership set through the store binds users too, and another
 * changes a stored file on disk behind the store's back.
 */
using Zelvora.Server.Storage;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

/// <summary>The store as the server's own features use it: recording reports, video CV registration, the CV page.</summary>
public sealed class ObjectStoreTests : IAsyncLifetime
{
    private const string Bucket = StorageServer.Bucket;
    private StorageServer _server = null!;

    /// <summary>
    /// Looks the store up through _server at each use, so it works only after InitializeAsync has
    /// run.
    /// </summary>
    private IObjectStore Store => _server.Store;

    public async Task InitializeAsync() => _server = await StorageServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _server.DeleteData();
    }

    [Fact]
    public async Task Put_describe_read_and_delete()
    {
        var body = Bytes(70_000);
        var put = await Store.PutAsync(Bucket, "cv_video/page.mp4", new MemoryStream(body), "video/mp4", ownerUserId: 4);
        Assert.Equal((70_000L, "video/mp4", Md5(body), (int?)4), (put.Size, put.ContentType, put.Md5Hash, put.OwnerUserId));
        // Compares the whole description, so what a later lookup returns must equal what the write
        // reported.
        Assert.Equal(put, await Store.GetInfoAsync(Bucket, "cv_video/page.mp4"));
        Assert.Equal(Bucket, Store.DefaultBucket);

        // The block closes the stream before the object is deleted below.
        await using (var whole = await Store.OpenReadAsync(Bucket, "cv_video/page.mp4"))
        {
            Assert.True(whole!.CanSeek, "the CV page hands the stream to a range-processing result");
            using var copy = new MemoryStream();
            await whole.CopyToAsync(copy);
            Assert.Equal(body, copy.ToArray());
        }

        Assert.True(await Store.DeleteAsync(Bucket, "cv_video/page.mp4"));
        Assert.False(await Store.ExistsAsync(Bucket, "cv_video/page.mp4"));
        Assert.Null(await Store.OpenReadAsync(Bucket, "cv_video/page.mp4"));
        // The result tells whether there was something to delete, so a second delete gives false
        // and does not throw.
        Assert.False(await Store.DeleteAsync(Bucket, "cv_video/page.mp4"));
    }

    /// <summary>
    /// The first three cases pair the real bucket with an impossible name, the last two an
    /// acceptable name with a wrong bucket.
    /// </summary>
    [Theory]
    [InlineData("zelvora", "interview_recordings/../../x")]
    [InlineData("zelvora", "/etc/passwd")]
    [InlineData("zelvora", "interview_recordings/")]
    [InlineData("..", "interview_recordings/x.mp4")]
    [InlineData("other-bucket", "interview_recordings/x.mp4")]
    public async Task Names_and_buckets_that_cannot_exist_read_as_missing_and_are_refused_for_writes(string bucket, string name)
    {
        Assert.False(await Store.ExistsAsync(bucket, name));
        Assert.Null(await Store.GetInfoAsync(bucket, name));
        Assert.Null(await Store.OpenReadAsync(bucket, name));
        Assert.False(await Store.DeleteAsync(bucket, name));
        await Assert.ThrowsAsync<ObjectStoreRefusal>(() => Store.PutAsync(bucket, name, new MemoryStream(Bytes(5)), "video/mp4", 1));
    }

    [Fact]
    public async Task An_object_the_server_wrote_is_not_replaced_by_a_user()
    {
        // With no owner the object belongs to the server, so a signed-in user gets 403. The size
        // staying 10 instead of 20 proves that the refused body replaced nothing.
        await Store.PutAsync(Bucket, "cv_thumb/default.png", new MemoryStream(Bytes(10)), "image/png", ownerUserId: null);
        using var put = await _server.UploadAsync("cv_thumb/default.png", Bytes(20), await _server.SignInAsync());
        await AssertErrorAsync(put, 403);
        Assert.Equal(10, (await Store.GetInfoAsync(Bucket, "cv_thumb/default.png"))!.Size);
    }

    [Fact]
    public async Task Bytes_without_matching_metadata_read_as_missing()
    {
        await Store.PutAsync(Bucket, "cv_video/torn.mp4", new MemoryStream(Bytes(100)), "video/mp4", 1);
        // What a crash between the two renames of a commit would leave: new bytes under old metadata.
        var data = Directory.EnumerateFiles(_server.Root, "torn.mp4", SearchOption.AllDirectories).Single();
        // Puts 150 bytes under metadata written for 100. The object must then count as missing,
        // not be served with a wrong size or hash.
        await File.WriteAllBytesAsync(data, Bytes(150));
        Assert.False(await Store.ExistsAsync(Bucket, "cv_video/torn.mp4"));
    }
}
