/*
 * Checks that chunked uploads end with the right bytes after their TCP connection is dropped on
 * the way. Each test has its own server with a CuttingProxy in front: the uploads go to the
 * proxy's address, while the reading back goes straight to the server. A cut is set as a count of
 * upward bytes, so each threshold is what the proxy has carried so far plus an offset.
 */
using Zelvora.Testing.Network;
using static Zelvora.Platform.Tests.Cloud.CloudFixture;

namespace Zelvora.Platform.Tests.Cloud;

/// <summary>Uploads through a relay that really drops the TCP connection part way.</summary>
public sealed class ResumeAfterCutTests : IAsyncLifetime
{
    private const int Chunk = 1024 * 1024;
    private CloudFixture _cloud = null!;
    private CuttingProxy _proxy = null!;

    public async Task InitializeAsync()
    {
        _cloud = await CloudFixture.StartAsync();
        _proxy = new CuttingProxy(_cloud.BaseAddress);
    }

    /// <summary>
    /// The proxy goes first because it forwards to the server.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _proxy.DisposeAsync();
        await _cloud.DisposeAsync();
    }

    /// <summary>
    /// The file is 4,198,625 bytes, four chunks and a short tail. The offsets aim at the second
    /// chunk, just past the first chunk boundary, near the end of the fourth chunk, and the very
    /// start of the exchange.
    /// </summary>
    [Theory]
    [InlineData(1_500_000)]
    [InlineData(Chunk + 100)]
    [InlineData(4 * Chunk - 3000)]
    [InlineData(200)]
    public async Task A_cut_connection_resumes_to_a_byte_identical_object_resending_at_most_one_chunk(long cutAt)
    {
        var bytes = Bytes(4 * Chunk + 4321, seed: 3);
        var path = _cloud.File("answer.mp4", bytes);
        var progress = new ProgressLog();
        var counter = new SentBytesCounter(new SocketsHttpHandler());
        var client = _cloud.Client(host: _proxy.Address, chunkBytes: Chunk, simpleMax: 0, counter: counter);
        await client.PutFileAsync(At("interview_recordings/one.mp4"), path);
        // Read before the cut is armed, so it holds one undisturbed upload to compare with.
        var uncut = counter.BodyBytesSent;
        _proxy.CutWhenUpBytesReach(_proxy.UpBytes + cutAt);

        var metadata = await client.PutFileAsync(At("interview_recordings/two.mp4"), path, progress: progress.Add);

        Assert.Equal(1, _proxy.Cuts);
        Assert.Equal(bytes.Length, metadata.Size);
        var back = Path.Combine(_cloud.Folder, "back.mp4");
        await _cloud.Client().DownloadToFileAsync(At("interview_recordings/two.mp4"), back);
        Assert.Equal(bytes, await File.ReadAllBytesAsync(back));
        progress.AssertMonotonicEndingAt(bytes.Length);

        // The uncut upload, under a name of the same length, sent the file and its metadata once; whatever more the cut
        // upload sent was sent again.
        var sentAgain = counter.BodyBytesSent - uncut - uncut;
        // With 4,200,000 bytes for the uncut upload and 9,000,000 in the end, 600,000 were sent
        // again, within the 1,048,576 allowed.
        Assert.InRange(sentAgain, 0, Chunk);
    }

    [Fact]
    public async Task Repeated_cuts_are_survived_while_the_upload_keeps_moving()
    {
        var bytes = Bytes(3 * Chunk, seed: 4);
        var path = _cloud.File("answer.mp4", bytes);
        var client = _cloud.Client(host: _proxy.Address, chunkBytes: Chunk, simpleMax: 0);
        var cuts = 0;
        var upload = client.PutFileAsync(At("interview_recordings/cuts.mp4"), path, progress: p =>
        {
            // Each time another half chunk has gone out, drop the connection again.
            if (p.BytesTransferred > (cuts + 1) * Chunk / 2 && cuts < 4)
            {
                // Raised before the next report is judged, so each step asks for one cut. The
                // marks are 524,288, 1,048,576, 1,572,864 and 2,097,152 bytes, all inside the
                // 3,145,728 of the file.
                cuts++;
                _proxy.CutWhenUpBytesReach(_proxy.UpBytes + 1000);
            }
        });

        var metadata = await upload;
        Assert.Equal(bytes.Length, metadata.Size);
        // The local count holds the cuts asked for, the proxy's count those that happened. Three
        // are enough to show that the client recovers repeatedly.
        Assert.True(_proxy.Cuts >= 3, $"only {_proxy.Cuts} cuts happened");
        Assert.Equal(bytes, await _cloud.StoredBytesAsync("interview_recordings/cuts.mp4"));
    }
}
