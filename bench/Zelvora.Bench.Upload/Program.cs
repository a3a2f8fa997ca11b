/*
 * Compares the storage client with a plain HTTP PUT, then measures what interruptions cost. Both
 * servers run in this process, and each round sends the same random file first raw and then
 * through the client. After that the client uploads through a proxy, once whole and once with the
 * connection cut, and the difference in bytes sent is the retransmission. KilledUpload comes last
 * and uses the same storage server, token and file, so the server must stay up until it returns.
 */
using System.Diagnostics;
using Zelvora.Bench.Upload;
using Zelvora.Platform.Cloud;
using Zelvora.Platform.Tests.Cloud;
using Zelvora.Testing.Network;

// Upload throughput of the storage client against a raw loopback PUT of the same file, and the bytes sent again
// after a connection is cut half way, and the app's upload queue killed half way and resumed by the next start.
// Prints figures; asserts nothing.
const int SizeMb = 100;
// Counts the measured rounds; the loop runs one more, and round 0 is thrown away as warm-up.
const int Rounds = 3;
var work = Directory.CreateTempSubdirectory("zelvora-bench-upload-").FullName;
try
{
    var file = Path.Combine(work, "answer.mp4");
    var bytes = new byte[SizeMb * 1024 * 1024];
    // The fixed seed gives the same file contents on every run.
    new Random(7).NextBytes(bytes);
    await File.WriteAllBytesAsync(file, bytes);

    var (storage, token) = await BenchServers.EmbeddedAsync(Path.Combine(work, "server"));
    var storageAddress = storage.BaseAddress;
    var (raw, rawAddress) = await BenchServers.RawPutAsync(Directory.CreateDirectory(Path.Combine(work, "raw")).FullName);
    var options = new CloudStorageOptions { Host = storageAddress, AccessToken = () => token };
    using var client = new CloudStorageClient(options);
    // HttpClient's default timeout of 100 s would abort a raw PUT on a slow disk and end the
    // bench.
    using var http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };

    var rawTimes = new List<double>();
    var clientTimes = new List<double>();
    for (var round = 0; round <= Rounds; round++)
    {
        var t = Stopwatch.StartNew();
        // The file is opened and read within the timed span, because the client's time also
        // includes reading it.
        await using (var stream = File.OpenRead(file))
        using (var put = await http.PutAsync(new Uri(rawAddress, $"raw/answer-{round}.mp4"), new StreamContent(stream, 1 << 20)))
            put.EnsureSuccessStatusCode();
        var rawSeconds = t.Elapsed.TotalSeconds;

        t.Restart();
        await client.PutFileAsync(StorageReference.Parse($"gs://zelvora/interview_recordings/bench-{round}.mp4"), file);
        var clientSeconds = t.Elapsed.TotalSeconds;
        if (round == 0) continue; // warm-up
        rawTimes.Add(rawSeconds);
        clientTimes.Add(clientSeconds);
    }

    // Size over median time: 100 MB in a median of 0.5 s is 200 MB/s.
    var rawRate = SizeMb / Median(rawTimes);
    var clientRate = SizeMb / Median(clientTimes);
    Console.WriteLine($"upload of {SizeMb} MB over loopback, median of {Rounds} rounds");
    Console.WriteLine($"  raw HTTP PUT        {rawRate,8:F1} MB/s");
    Console.WriteLine($"  storage client      {clientRate,8:F1} MB/s  (resumable, {options.ChunkBytes / (1024 * 1024)} MiB chunks)");
    Console.WriteLine($"  ratio               {clientRate / rawRate,8:P0}  target >= 80 %  {(clientRate / rawRate >= 0.8 ? "met" : "NOT met")}");

    // Bytes are counted where the client hands them to its connections; names of equal length keep the
    // session metadata the same size in both runs.
    await using var proxy = new CuttingProxy(storageAddress);
    var counter = new SentBytesCounter(new SocketsHttpHandler());
    using var viaProxy = new CloudStorageClient(new CloudStorageOptions { Host = proxy.Address, AccessToken = () => token }, new HttpClient(counter));
    // The uncut upload sets the reference: file and session metadata together, as the client sends
    // them without a fault.
    await viaProxy.PutFileAsync(StorageReference.Parse("gs://zelvora/interview_recordings/one.mp4"), file);
    var once = counter.BodyBytesSent;

    // UpBytes already holds the first upload, so the threshold is set relative to it; the cut
    // comes 52,441,145 bytes into the second.
    proxy.CutWhenUpBytesReach(proxy.UpBytes + bytes.Length / 2 + 12345);
    var resumed = Stopwatch.StartNew();
    await viaProxy.PutFileAsync(StorageReference.Parse("gs://zelvora/interview_recordings/two.mp4"), file);
    // The counter runs on over both uploads, so the reference is subtracted twice. With
    // 104,858,000 for one and 210,300,000 in total, 584,000 were sent again.
    var resent = counter.BodyBytesSent - once - once;
    Console.WriteLine($"connection cut at {bytes.Length / 2 + 12345} bytes ({proxy.Cuts} cut), upload finished in {resumed.Elapsed.TotalSeconds:F2} s");
    Console.WriteLine($"  bytes sent again    {resent,8}  one chunk = {options.ChunkBytes}  target <= one chunk  {(resent <= options.ChunkBytes ? "met" : "NOT met")}");

    await KilledUpload.RunAsync(work, storageAddress, token, file);

    // Both servers are stopped before the folder holding their files is deleted.
    await storage.DisposeAsync();
    await raw.StopAsync();
}
finally
{
    Directory.Delete(work, recursive: true);
}

// Takes the middle value, index 1 of 3, so one slow round does not shift the result. An even count
// gives the upper of the two middle values, and an empty list throws.
static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted[sorted.Length / 2];
}
