/*
 * Checks that an upload can be continued by another client from a saved session, and that bytes
 * damaged on the way are noticed. SessionChanged hands a test the session, and the test gives it
 * to a later client as Session; the clients share nothing else but the file and the server. Gate
 * sits in a client's handler chain and plays the network, failing requests after a number of
 * chunks or flipping one bit in the first upload body. SentBytesCounter takes its place where the
 * test measures what was sent.
 */
using System.Net;
using Zelvora.Platform.Cloud;
using static Zelvora.Platform.Tests.Cloud.CloudFixture;

namespace Zelvora.Platform.Tests.Cloud;

/// <summary>Transfers taken up from a session an earlier client kept, and the end-to-end checksum, against the real server.</summary>
public sealed class ResumptionTests : IAsyncLifetime
{
    private const int Chunk = 256 * 1024;
    private CloudFixture _cloud = null!;

    public async Task InitializeAsync() => _cloud = await CloudFixture.StartAsync();

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    [Fact]
    public async Task A_second_client_goes_on_from_the_session_the_first_kept_and_sends_no_confirmed_byte_again()
    {
        var bytes = Bytes(8 * Chunk + 777, seed: 9);
        var path = _cloud.File("answer.mp4", bytes);
        // Follows the latest session reported, including a null when one is dropped.
        string? kept = null;
        long confirmed = 0;
        var resumption = new UploadResumption
        {
            SessionChanged = s => { kept = s; return Task.CompletedTask; },
            Confirmed = c => confirmed = c,
        };
        // The first client's machine goes away after three chunks: every later request fails.
        var dying = new Gate(new SocketsHttpHandler()) { FailAfterChunks = 3 };
        // Three upload requests pass; from then on each request throws, whatever its kind, so
        // retries cannot save this client.
        var first = _cloud.Client(chunkBytes: Chunk, simpleMax: 0, counter: dying);
        await Assert.ThrowsAsync<StorageException>(() => first.PutFileAsync(At("interview_recordings/resumed.mp4"), path, resumption: resumption));
        // Still set after the failure: losing the network must not make the client drop a session
        // that can be continued.
        Assert.NotNull(kept);
        // 786,432 bytes, the three chunks that got through.
        Assert.Equal(3 * Chunk, confirmed);

        var counter = new SentBytesCounter(new SocketsHttpHandler());
        var second = _cloud.Client(chunkBytes: Chunk, simpleMax: 0, counter: counter);
        // Starts as the kept session, so the check below holds if no change is reported and fails
        // if the session is dropped or replaced.
        string? now = kept;
        var metadata = await second.PutFileAsync(At("interview_recordings/resumed.mp4"), path,
            resumption: new UploadResumption { Session = kept, SessionChanged = s => { now = s; return Task.CompletedTask; } });

        Assert.Equal(kept, now);
        Assert.Equal(bytes.Length, metadata.Size);
        // Of 2,097,929 bytes 786,432 were confirmed, which leaves 1,311,497. The counter sees all
        // request bodies, so opening a new session with a body would show here too.
        Assert.Equal(bytes.Length - 3 * Chunk, counter.BodyBytesSent);
        Assert.Equal(bytes, await _cloud.StoredBytesAsync("interview_recordings/resumed.mp4"));

        // Taken up once more, after the object exists: nothing is sent, the stored object is the answer.
        var again = new SentBytesCounter(new SocketsHttpHandler());
        var third = _cloud.Client(chunkBytes: Chunk, simpleMax: 0, counter: again);
        var same = await third.PutFileAsync(At("interview_recordings/resumed.mp4"), path, resumption: new UploadResumption { Session = kept });
        Assert.Equal(metadata.Md5Hash, same.Md5Hash);
        Assert.Equal(0, again.BodyBytesSent);
    }

    [Theory]
    [InlineData(3 * Chunk + 5)] // damage in the first of several chunks
    [InlineData(100_000)] // damage in the one request that also finalises
    public async Task A_chunk_damaged_on_the_way_is_caught_and_the_upload_starts_over(int size)
    {
        var bytes = Bytes(size, seed: 11);
        var path = _cloud.File("damaged.mp4", bytes);
        var gate = new Gate(new SocketsHttpHandler()) { CorruptFirstBody = true };
        var client = _cloud.Client(chunkBytes: Chunk, simpleMax: 0, counter: gate);
        // Nulls are recorded as well, since the drop between two sessions is part of what is
        // checked.
        var sessions = new List<string?>();

        var metadata = await client.PutFileAsync(At("interview_recordings/damaged.mp4"), path,
            resumption: new UploadResumption { SessionChanged = s => { sessions.Add(s); return Task.CompletedTask; } });

        Assert.Equal(bytes, await _cloud.StoredBytesAsync("interview_recordings/damaged.mp4"));
        // The hash is compared in its Base64 form, computed here from the undamaged bytes.
        Assert.Equal(Convert.ToBase64String(System.Security.Cryptography.MD5.HashData(bytes)), metadata.Md5Hash);
        // A session, dropped when the server found the damage, then a fresh one from byte 0.
        Assert.Equal(3, sessions.Count);
        Assert.Null(sessions[1]);
        Assert.NotEqual(sessions[0], sessions[2]);
    }

    [Fact]
    public async Task A_simple_upload_with_damaged_bytes_is_refused_and_stores_nothing()
    {
        // 50,000 bytes lie below the default simple limit of 262,144, so the file goes in one
        // request without a session.
        var path = _cloud.File("small.mp4", Bytes(50_000, seed: 12));
        var client = _cloud.Client(counter: new Gate(new SocketsHttpHandler()) { CorruptFirstBody = true });

        // Gate damages one body only, so a second attempt would have succeeded. The exception
        // shows that the client did not send the file again.
        var refusal = await Assert.ThrowsAsync<StorageException>(() => client.PutFileAsync(At("interview_recordings/small.mp4"), path));

        Assert.Equal(400, refusal.HttpStatus);
        Assert.Contains("MD5", refusal.Message, StringComparison.Ordinal);
        Assert.False(await _cloud.ExistsAsync("interview_recordings/small.mp4"));
    }

    /// <summary>The network between client and server: it can flip a bit in the first body it carries, or stop carrying anything.</summary>
    private sealed class Gate(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        /// <summary>
        /// Counts requests that carry file bytes, not requests of every kind.
        /// </summary>
        private int _chunks;

        public bool CorruptFirstBody { get; set; }
        public int FailAfterChunks { get; init; } = int.MaxValue;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // A missing header gives an empty text. Several values are joined, so one request can
            // both upload and finalise, and the test below looks for a part of the text.
            var command = request.Headers.TryGetValues("X-Goog-Upload-Command", out var v) ? string.Join(",", v) : "";
            // Checked before counting: with a limit of 3 the third upload request still sees 2 and
            // passes, and the next request of any kind sees 3 and throws.
            if (_chunks >= FailAfterChunks) throw new HttpRequestException("The network is gone.");
            // The second half, which binds tighter, catches a simple upload: a body without a
            // command. A request with some other command passes uncounted and undamaged, even if
            // it has a body.
            if (command.Contains("upload", StringComparison.Ordinal) || command.Length == 0 && request.Content is not null)
            {
                _chunks++;
                if (CorruptFirstBody && request.Content is { } content)
                {
                    // Cleared first, so the upload that starts over gets through intact.
                    CorruptFirstBody = false;
                    var body = await content.ReadAsByteArrayAsync(cancellationToken);
                    // Flips the lowest bit of the middle byte, index 50,000 of a 100,000-byte
                    // body. The length stays the same, so only a checksum can tell. The body must
                    // not be empty.
                    body[body.Length / 2] ^= 0x01;
                    var damaged = new ByteArrayContent(body);
                    // The client's content headers go along unchanged, so they still describe the
                    // bytes it meant to send.
                    foreach (var h in content.Headers) damaged.Headers.TryAddWithoutValidation(h.Key, h.Value);
                    request.Content = damaged;
                }
            }
            return await base.SendAsync(request, cancellationToken);
        }
    }
}
