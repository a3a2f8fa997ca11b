using Zelvora.Platform.Cloud;
using Zelvora.Server.Tests.Storage;

namespace Zelvora.Platform.Tests.Cloud;

/// <summary>A storage server on loopback, a signed-in user, and local files to send.</summary>
public sealed class CloudFixture : IAsyncDisposable
{
    private readonly List<IDisposable> _clients = [];

    private CloudFixture(StorageServer server, string folder)
    {
        Server = server;
        Folder = folder;
        Token = server.Users.SignIn(42);
    }

    public StorageServer Server { get; }
    public string Folder { get; }
    public string Token { get; set; }

    public static async Task<CloudFixture> StartAsync(long maxObjectBytes = 64L * 1024 * 1024) =>
        new(await StorageServer.StartAsync(maxObjectBytes), Directory.CreateTempSubdirectory("zelvora-cloud-").FullName);

    public CloudStorageClient Client(Uri? host = null, int chunkBytes = 1024 * 1024, long simpleMax = 256 * 1024, SentBytesCounter? counter = null)
    {
        var client = new CloudStorageClient(new CloudStorageOptions
        {
            Host = host ?? Server.BaseAddress,
            AccessToken = () => Token,
            ChunkBytes = chunkBytes,
            SimpleUploadMaxBytes = simpleMax,
            RetryDelay = TimeSpan.FromMilliseconds(20),
        }, counter is null ? null : new HttpClient(counter) { Timeout = Timeout.InfiniteTimeSpan });
        _clients.Add(client);
        return client;
    }

    public string File(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    public static byte[] Bytes(int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public static StorageReference At(string name) => StorageReference.Parse($"gs://{StorageServer.Bucket}/{name}");

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        await Server.DisposeAsync();
        Server.DeleteRoot();
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>Collects progress reports, which arrive on pool threads.</summary>
public sealed class ProgressLog
{
    private readonly List<TransferProgress> _reports = [];
    private int _offPool;

    public void Add(TransferProgress p)
    {
        if (!Thread.CurrentThread.IsThreadPoolThread) Interlocked.Increment(ref _offPool);
        lock (_reports) _reports.Add(p);
    }

    /// <summary>Reports that arrived on a thread the pool does not own, such as the caller's.</summary>
    public int OffPool => Volatile.Read(ref _offPool);

    public IReadOnlyList<TransferProgress> Reports
    {
        get
        {
            lock (_reports) return _reports.ToArray();
        }
    }

    public void AssertMonotonicEndingAt(long size)
    {
        var reports = Reports;
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.Equal(size, r.TotalByteCount));
        for (var i = 1; i < reports.Count; i++) Assert.True(reports[i].BytesTransferred > reports[i - 1].BytesTransferred, $"report {i} went from {reports[i - 1].BytesTransferred} to {reports[i].BytesTransferred}");
        Assert.Equal(size, reports[^1].BytesTransferred);
    }
}
