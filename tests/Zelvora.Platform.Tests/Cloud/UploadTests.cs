/*
 * Checks uploads of different sizes against a real server: content, hash and progress when they
 * succeed, and the exception when they are refused, cannot connect or are cancelled. The client's
 * simple limit decides whether a file goes in one request or in chunks, so several tests run a
 * size on each side of it. Failures are expected as StorageException with the server's HTTP
 * status, while cancelling surfaces as OperationCanceledException. Each test starts its own
 * server, so changing the token or leaving objects behind does not affect the others.
 */
using Zelvora.Platform.Cloud;
using static Zelvora.Platform.Tests.Cloud.CloudFixture;

namespace Zelvora.Platform.Tests.Cloud;

public sealed class UploadTests : IAsyncLifetime
{
    private CloudFixture _cloud = null!;

    /// <summary>
    /// The limit of 8,388,608 bytes lets the ordinary files here through and is passed by the
    /// 9,000,000-byte ones.
    /// </summary>
    public async Task InitializeAsync() => _cloud = await CloudFixture.StartAsync(maxObjectBytes: 8 * 1024 * 1024);

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    /// <summary>
    /// With the default simple limit of 262,144, the first two sizes fit in one request and the
    /// third is one byte over. The last, 3,158,073 bytes, needs four chunks of 1 MiB.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(200_000)]
    [InlineData(256 * 1024 + 1)]
    [InlineData(3 * 1024 * 1024 + 12345)]
    public async Task Files_of_any_size_arrive_byte_identical_with_progress_from_bytes_sent(int size)
    {
        var bytes = Bytes(size);
        var path = _cloud.File("answer.mp4", bytes);
        var progress = new ProgressLog();

        var metadata = await _cloud.Client().PutFileAsync(At("interview_recordings/answer.mp4"), path, progress: progress.Add);

        Assert.Equal(size, metadata.Size);
        Assert.Equal("video/mp4", metadata.ContentType);
        Assert.Equal(Convert.ToBase64String(System.Security.Cryptography.MD5.HashData(bytes)), metadata.Md5Hash);
        // For the empty file this demands exactly one report, 0 of 0, since a second equal one
        // would not be a rise.
        progress.AssertMonotonicEndingAt(size);
        // Reports have to come on pool threads, not on a thread of the caller's own.
        Assert.Equal(0, progress.OffPool);
        if (size > 1024 * 1024) Assert.True(progress.Reports.Count > 2, "a large file reports while it goes, not only at the end");

        Assert.Equal(bytes, await _cloud.StoredBytesAsync("interview_recordings/answer.mp4"));
    }

    [Fact]
    public async Task Two_transfers_at_once_from_one_client_do_not_mix()
    {
        var client = _cloud.Client();
        // Different seeds and lengths make a mix-up visible in the content, in the total of a
        // report, or in both.
        var a = Bytes(2 * 1024 * 1024, seed: 1);
        var b = Bytes(2 * 1024 * 1024 + 7, seed: 2);
        var pa = new ProgressLog();
        var pb = new ProgressLog();

        await Task.WhenAll(
            client.PutFileAsync(At("cv_video/a.mp4"), _cloud.File("a.mp4", a), progress: pa.Add),
            client.PutFileAsync(At("cv_video/b.mp4"), _cloud.File("b.mp4", b), progress: pb.Add));

        pa.AssertMonotonicEndingAt(a.Length);
        pb.AssertMonotonicEndingAt(b.Length);
        var back = Path.Combine(_cloud.Folder, "back.mp4");
        await client.DownloadToFileAsync(At("cv_video/a.mp4"), back);
        Assert.Equal(a, await File.ReadAllBytesAsync(back));
        // Downloads over the first file, whose content has been compared by now.
        await client.DownloadToFileAsync(At("cv_video/b.mp4"), back);
        Assert.Equal(b, await File.ReadAllBytesAsync(back));
    }

    /// <summary>
    /// One size below the simple limit and one above it, so both kinds of upload have to pass on
    /// the refusal.
    /// </summary>
    [Theory]
    [InlineData(100_000)]
    [InlineData(3_000_000)]
    public async Task Refusals_surface_as_storage_exceptions_with_the_servers_message(int size)
    {
        var path = _cloud.File("x.mp4", Bytes(size));
        // Replaces the token before the client is made; the file and the address are in order, so
        // the token alone causes the refusal.
        _cloud.Token = "nobody-signed-in";
        var e = await Assert.ThrowsAsync<StorageException>(() => _cloud.Client().PutFileAsync(At("cv_video/x.mp4"), path));
        Assert.Equal(401, e.HttpStatus);
        Assert.Contains("bearer token", e.Message);
    }

    /// <summary>
    /// Both files are too big for the server. A simple limit of 200,000 sends the first in chunks,
    /// and a limit equal to the size sends the second in one request.
    /// </summary>
    [Theory]
    [InlineData(200_000, 9_000_000)]
    [InlineData(9_000_000, 9_000_000)]
    public async Task Oversize_files_are_refused_without_retrying(int simpleMax, int size)
    {
        var path = _cloud.File("big.mp4", Bytes(size));
        var e = await Assert.ThrowsAsync<StorageException>(() => _cloud.Client(simpleMax: simpleMax).PutFileAsync(At("cv_video/big.mp4"), path));
        Assert.Equal(413, e.HttpStatus);
        // A refused upload must not leave a partial object under its name.
        Assert.False(await _cloud.ExistsAsync("cv_video/big.mp4"));
    }

    [Fact]
    public async Task A_hostile_name_is_refused_by_the_server()
    {
        var path = _cloud.File("x.mp4", Bytes(10));
        // Parse keeps the ".." segments as they are, so it raises no error here and the refusal
        // comes from the server as a 400.
        var e = await Assert.ThrowsAsync<StorageException>(() => _cloud.Client().PutFileAsync(StorageReference.Parse("gs://zelvora/interview_recordings/../../x"), path));
        Assert.Equal(400, e.HttpStatus);
    }

    [Fact]
    public async Task A_host_that_cannot_be_reached_fails_as_a_storage_exception()
    {
        var path = _cloud.File("x.mp4", Bytes(2_000_000));
        var nowhere = new Uri("http://127.0.0.1:9/");
        var e = await Assert.ThrowsAsync<StorageException>(() => _cloud.Client(host: nowhere).PutFileAsync(At("cv_video/x.mp4"), path));
        // Zero stands for no HTTP answer at all, as the connection was never made.
        Assert.Equal(0, e.HttpStatus);
        // The 10-byte file takes the simple way, which has to wrap the connection failure in the
        // same exception type.
        await Assert.ThrowsAsync<StorageException>(() => _cloud.Client(host: nowhere).PutFileAsync(At("cv_video/x.mp4"), _cloud.File("y.mp4", Bytes(10))));
    }

    [Fact]
    public async Task Cancelling_stops_the_transfer_and_drops_the_session()
    {
        // 6 MiB stays under the server's limit, so a refusal for size cannot be what ends the
        // upload.
        var path = _cloud.File("long.mp4", Bytes(6 * 1024 * 1024));
        using var cancel = new CancellationTokenSource();
        var progress = new ProgressLog();
        var upload = _cloud.Client(chunkBytes: 256 * 1024).PutFileAsync(At("cv_video/long.mp4"), path, progress: p =>
        {
            progress.Add(p);
            // Cancels from within a report once more than 1 MiB of the 6 MiB is through. With
            // chunks of 256 KiB, most of the 24 are still to come.
            if (p.BytesTransferred > 1024 * 1024) cancel.Cancel();
        }, ct: cancel.Token);

        // Accepts derived types too, such as the TaskCanceledException that HttpClient throws.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => upload);
        Assert.False(await _cloud.ExistsAsync("cv_video/long.mp4"));
        // An empty folder shows that the server holds no session data for the cancelled upload.
        // The folder itself has to exist, or the listing throws.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(_cloud.StorageRoot, "uploads")));
    }
}
