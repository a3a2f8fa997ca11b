/*
 * Starts an embedded server in a temporary folder, signs a new user up through its HTTP API, and
 * hands out storage clients that send that user's token. StartAsync is the way in: the constructor
 * leaves Token empty, and the sign-in needs the fixture's own API client, so the token is filled
 * in last. Test files go to a second temporary folder. DisposeAsync closes the clients and the
 * server before it removes both folders. ProgressLog stands apart from the fixture and gathers a
 * transfer's reports so a test can check them afterwards.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelvora.Platform.Cloud;
using Zelvora.Server;

namespace Zelvora.Platform.Tests.Cloud;

/// <summary>The real embedded server on loopback, a user signed in through its API, and local files to send.</summary>
public sealed class CloudFixture : IAsyncDisposable
{
    public const string Bucket = "zelvora";

    private readonly List<IDisposable> _clients = [];
    private readonly HttpClient _api;

    private CloudFixture(EmbeddedServer server, string folder)
    {
        Server = server;
        Folder = folder;
        _api = new HttpClient { BaseAddress = server.ApiBase };
    }

    public EmbeddedServer Server { get; }
    public Uri BaseAddress => Server.BaseAddress;
    public string StorageRoot => Path.Combine(Server.DataFolder, "storage");
    public string Folder { get; }
    /// <summary>
    /// Clients hold a delegate to this property, not a copy of its value, so assigning it changes
    /// the user of clients already handed out.
    /// </summary>
    public string Token { get; set; } = "";

    public static async Task<CloudFixture> StartAsync(long maxObjectBytes = 64L * 1024 * 1024)
    {
        var options = new EmbeddedServerOptions { PasswordIterations = 1000 };
        // Settings are text; the invariant culture keeps the digits independent of the machine's
        // locale. The default limit becomes "67108864".
        options.Settings["Storage:MaxObjectBytes"] = maxObjectBytes.ToString(CultureInfo.InvariantCulture);
        var server = await EmbeddedServer.StartAsync(Directory.CreateTempSubdirectory("zelvora-cloud-server-").FullName, options);
        var fixture = new CloudFixture(server, Directory.CreateTempSubdirectory("zelvora-cloud-").FullName);
        fixture.Token = await fixture.SignInAsync();
        return fixture;
    }

    /// <summary>Signs a new user up and in the way the app does, and returns the bearer token of the sign-in.</summary>
    public async Task<string> SignInAsync()
    {
        var email = $"cloud.{Guid.NewGuid():N}@example.org";
        const string password = "correct horse battery";
        await PostAsync("auth/signup", new { email, password, name = "Cloud Test" });
        var login = await PostAsync("auth/login", new { email, password });
        return login.GetProperty("data").GetProperty("token").GetString()!;
    }

    /// <summary>
    /// The defaults put the simple upload limit at 262,144 bytes and chunks at 1,048,576; passing
    /// simpleMax 0 sends even small files in chunks. A given counter becomes the handler under the
    /// client's HTTP traffic, with no overall timeout to end a long transfer.
    /// </summary>
    public CloudStorageClient Client(Uri? host = null, int chunkBytes = 1024 * 1024, long simpleMax = 256 * 1024, DelegatingHandler? counter = null)
    {
        var client = new CloudStorageClient(new CloudStorageOptions
        {
            Host = host ?? BaseAddress,
            AccessToken = () => Token,
            ChunkBytes = chunkBytes,
            SimpleUploadMaxBytes = simpleMax,
            RetryDelay = TimeSpan.FromMilliseconds(20),
        }, counter is null ? null : new HttpClient(counter) { Timeout = Timeout.InfiniteTimeSpan });
        // Kept for DisposeAsync, so callers need not dispose the clients they get.
        _clients.Add(client);
        return client;
    }

    /// <summary>The stored object's bytes, read back by the signed-in user.</summary>
    public async Task<byte[]> StoredBytesAsync(string name)
    {
        // The random name keeps this copy clear of the test's own files and of other reads. It is
        // deleted below so that tests listing Folder do not find it.
        var path = Path.Combine(Folder, "stored-" + Guid.NewGuid().ToString("N"));
        await Client().DownloadToFileAsync(At(name), path);
        var bytes = await System.IO.File.ReadAllBytesAsync(path);
        System.IO.File.Delete(path);
        return bytes;
    }

    /// <summary>
    /// Just the not-found failure turns into false. A refusal such as 401 or 403 is rethrown, so it
    /// cannot pass for an absent object.
    /// </summary>
    public async Task<bool> ExistsAsync(string name)
    {
        try
        {
            await Client().GetMetadataAsync(At(name));
            return true;
        }
        catch (StorageException e) when (e.IsNotFound)
        {
            return false;
        }
    }

    /// <summary>
    /// Replaces a file of the same name and returns the full path. Inside this class the method's
    /// name hides the File type, hence System.IO.File written in full.
    /// </summary>
    public string File(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The same length and seed give the same bytes, so a test can build its expected content again
    /// instead of keeping it.
    /// </summary>
    public static byte[] Bytes(int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public static StorageReference At(string name) => StorageReference.Parse($"gs://{Bucket}/{name}");

    public async ValueTask DisposeAsync()
    {
        // Whatever talks to the server closes first, then the server, and the folders go last
        // because a running server may still have files open in them.
        foreach (var c in _clients) c.Dispose();
        _api.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Server.DataFolder, recursive: true);
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>
    /// Success is judged by the body's "result" property, which must be the string "true"; the HTTP
    /// status is not looked at. The whole reply goes into the failure text.
    /// </summary>
    private async Task<JsonElement> PostAsync(string path, object body)
    {
        using var response = await _api.PostAsync(path, new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"));
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.True(doc.RootElement.GetProperty("result").GetString() == "true", $"{path}: {doc.RootElement}");
        // The document is disposed on return, and an element that still pointed into it would
        // throw when read. The clone has its own memory.
        return doc.RootElement.Clone();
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
            // Hands out a copy, so a test can walk the list while reports still arrive.
            lock (_reports) return _reports.ToArray();
        }
    }

    /// <summary>
    /// The counts must rise strictly: 100, 200, 300 passes for size 300, while 100, 100, 300 fails.
    /// The size must already be the total in the first report.
    /// </summary>
    public void AssertMonotonicEndingAt(long size)
    {
        var reports = Reports;
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.Equal(size, r.TotalByteCount));
        for (var i = 1; i < reports.Count; i++) Assert.True(reports[i].BytesTransferred > reports[i - 1].BytesTransferred, $"report {i} went from {reports[i - 1].BytesTransferred} to {reports[i].BytesTransferred}");
        Assert.Equal(size, reports[^1].BytesTransferred);
    }
}
