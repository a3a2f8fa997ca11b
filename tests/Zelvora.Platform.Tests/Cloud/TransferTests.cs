/*
 * Checks downloads, metadata, deletion and access between users against a real server, along with
 * how local paths and object addresses are understood. Each test uploads what it needs through a
 * client of its fixture and then looks at the result on disk or at the StorageException it gets.
 * The fixture's folder starts empty, so a listing of it also shows whether a download left extra
 * files behind.
 */
using Zelvora.Platform.Cloud;
using static Zelvora.Platform.Tests.Cloud.CloudFixture;

namespace Zelvora.Platform.Tests.Cloud;

public sealed class TransferTests : IAsyncLifetime
{
    private CloudFixture _cloud = null!;

    public async Task InitializeAsync() => _cloud = await CloudFixture.StartAsync();

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    [Fact]
    public async Task Download_metadata_and_delete_of_an_uploaded_object()
    {
        var client = _cloud.Client();
        var bytes = Bytes(1_234_567);
        await client.PutFileAsync(At("cv_thumb/t.png"), _cloud.File("t.png", bytes));

        var metadata = await client.GetMetadataAsync(At("cv_thumb/t.png"));
        // No content type is passed to the upload, so image/png has to be worked out along the
        // way.
        Assert.Equal(("zelvora", "cv_thumb/t.png", 1_234_567L, "image/png"), (metadata.Bucket, metadata.Name, metadata.Size, metadata.ContentType));
        Assert.NotEqual(default, metadata.TimeCreated);

        // The target already exists with 10 other bytes, so the download has to replace it.
        var target = _cloud.File("existing.png", Bytes(10, seed: 9));
        var progress = new ProgressLog();
        await client.DownloadToFileAsync(At("cv_thumb/t.png"), target, progress.Add);
        Assert.Equal(bytes, await File.ReadAllBytesAsync(target));
        progress.AssertMonotonicEndingAt(bytes.Length);
        // Just the source and the target remain; a temporary file left by the download would show
        // up here.
        Assert.Equal(["existing.png", "t.png"], Directory.GetFiles(_cloud.Folder).Select(Path.GetFileName).Order());

        await client.DeleteAsync(At("cv_thumb/t.png"));
        var e = await Assert.ThrowsAsync<StorageException>(() => client.GetMetadataAsync(At("cv_thumb/t.png")));
        Assert.True(e.IsNotFound);
    }

    [Fact]
    public async Task Local_files_may_be_named_as_file_addresses_joined_as_text()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_cloud.Folder, "take #1 100%")).FullName;
        var bytes = Bytes(300_000);
        var path = Path.Combine(folder, "answer.mp4");
        await File.WriteAllBytesAsync(path, bytes);

        await _cloud.Client().PutFileAsync(At("interview_recordings/file-address.mp4"), "file://" + path);
        await _cloud.Client().DownloadToFileAsync(At("interview_recordings/file-address.mp4"), "file://" + path + ".back");

        Assert.Equal(bytes, await File.ReadAllBytesAsync(path + ".back"));
    }

    [Fact]
    public async Task A_failed_download_leaves_the_existing_file_alone()
    {
        var target = _cloud.File("keep.mp4", Bytes(10, seed: 9));
        var e = await Assert.ThrowsAsync<StorageException>(() => _cloud.Client().DownloadToFileAsync(At("cv_video/missing.mp4"), target));
        Assert.Equal(404, e.HttpStatus);
        // The same length and seed rebuild the original content for the comparison.
        Assert.Equal(Bytes(10, seed: 9), await File.ReadAllBytesAsync(target));
        // No partial file may stay beside the target either.
        Assert.Single(Directory.GetFiles(_cloud.Folder));
    }

    [Fact]
    public async Task Another_users_recording_cannot_be_read_through_the_client()
    {
        var client = _cloud.Client();
        await client.PutFileAsync(At("interview_recordings/mine.mp4"), _cloud.File("mine.mp4", Bytes(1000)));
        // Switches the existing client to a second user, because it reads the token from the
        // fixture. The object exists, so the expected answer is 403 and not 404.
        _cloud.Token = await _cloud.SignInAsync();
        var e = await Assert.ThrowsAsync<StorageException>(() => client.DownloadToFileAsync(At("interview_recordings/mine.mp4"), Path.Combine(_cloud.Folder, "theirs.mp4")));
        Assert.Equal(403, e.HttpStatus);
    }

    [Fact]
    public async Task An_http_object_address_is_served_by_its_own_host()
    {
        // The client's own host is a port where no server is expected, so the upload succeeds only
        // if the address's host is used.
        var client = _cloud.Client(host: new Uri("http://127.0.0.1:9/"));
        // The slash inside the object name is written as %2F, which keeps the name a single path
        // segment.
        var address = $"{_cloud.BaseAddress}v0/b/zelvora/o/cv_video%2Fh.mp4";
        await client.PutFileAsync(StorageReference.Parse(address), _cloud.File("h.mp4", Bytes(100)));
        // Looks through a client on the fixture's server, which shows where the object went.
        Assert.True(await _cloud.ExistsAsync("cv_video/h.mp4"));
    }
}
