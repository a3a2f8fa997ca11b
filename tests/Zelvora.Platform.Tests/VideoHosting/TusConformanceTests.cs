/*
 * Checks both sides of the tus upload protocol against a reference implementation run in Node. The
 * first test runs the reference client against the cloud fixture and looks at the files the server
 * stored. The second sends an upload through CuttingProxy, which breaks the connection once, and
 * expects TusUploadClient to resume and leave identical bytes. Stored and RandomBytes serve to
 * find and to make the data compared.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Zelvora.Platform.Tests.Cloud;
using Zelvora.Platform.VideoHosting;
using Zelvora.Testing.Network;
using Zelvora.Testing.Node;
using Zelvora.Testing.Operators;

namespace Zelvora.Platform.Tests.VideoHosting;

/// <summary>
/// Our tus endpoint with the reference client, and our upload with the reference server and with ours, through a
/// relay that cuts the connection in the middle of the upload.
/// </summary>
public sealed class TusConformanceTests
{
    [SkippableFact]
    public async Task The_reference_client_creates_resumes_and_terminates_uploads_on_our_endpoint()
    {
        var folder = await TusPackages.EnsureInstalledAsync();
        await using var cloud = await CloudFixture.StartAsync();
        var token = await OperatorConsole.CreateTokenAsync(cloud.Server, "hosting");
        var bytes = RandomBytes(300_001);
        var file = Path.Combine(cloud.Folder, "answer.mp4");
        await File.WriteAllBytesAsync(file, bytes);

        var (code, output) = await TusPackages.RunAsync("node", folder, "client.mjs", new Uri(cloud.BaseAddress, "videohosting/tus/").AbsoluteUri, token, file);
        Assert.True(code == 0, output);
        // Only the last line of output is parsed, so anything the client prints earlier does no
        // harm.
        using var result = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        Assert.Equal(bytes, await File.ReadAllBytesAsync(Stored(cloud, result.RootElement.GetProperty("url").GetString()!)));
        // The client also creates an upload and terminates it; its file must be gone from the
        // disk.
        Assert.False(File.Exists(Stored(cloud, result.RootElement.GetProperty("terminated").GetString()!)));
    }

    /// <summary>
    /// The names choose the branch in the test below: "reference" starts the Node server, and any
    /// other value uses the cloud fixture.
    /// </summary>
    public static TheoryData<string> Servers => new() { "reference", "ours" };

    [SkippableTheory]
    [MemberData(nameof(Servers))]
    public async Task A_cut_upload_resumes_from_the_servers_offset_and_ends_byte_identical(string server)
    {
        var bytes = RandomBytes(3 * 1024 * 1024 + 17);
        await using var cloud = await CloudFixture.StartAsync();
        System.Diagnostics.Process? reference = null;
        var store = Directory.CreateTempSubdirectory("zelvora-tus-store-").FullName;
        try
        {
            Uri upstream, creation;
            string? token = null;
            if (server == "reference")
            {
                reference = TusPackages.Start(await TusPackages.EnsureInstalledAsync(), "server.mjs", store);
                // The server prints its port as its first line, so this read also waits until it
                // has come up. Null means the output ended without one.
                var port = await reference.StandardOutput.ReadLineAsync() ?? throw new InvalidOperationException("the reference server printed no port");
                upstream = new Uri($"http://127.0.0.1:{port.Trim()}/");
                creation = new Uri(upstream, "files");
            }
            else
            {
                upstream = cloud.BaseAddress;
                creation = new Uri(upstream, "videohosting/tus/");
                token = await OperatorConsole.CreateTokenAsync(cloud.Server, "hosting");
            }

            await using var relay = new CuttingProxy(upstream);
            using var http = new HttpClient();
            // Only the path of the creation address is kept, so the request goes to the relay and
            // not straight to the server.
            using var create = new HttpRequestMessage(HttpMethod.Post, new Uri(relay.Address, creation.AbsolutePath));
            create.Headers.Add("Tus-Resumable", "1.0.0");
            create.Headers.Add("Upload-Length", bytes.Length.ToString(CultureInfo.InvariantCulture));
            // Only our own endpoint is given a token, and only for creation: the upload client
            // below receives just the link and the bytes.
            if (token != null) create.Headers.TryAddWithoutValidation("Authorization", "bearer " + token);
            using var created = await http.SendAsync(create);
            Assert.Equal(HttpStatusCode.Created, created.StatusCode);
            // The server may answer with its own address, which would lead past the relay, so the
            // path is put on the relay's address.
            var link = new Uri(relay.Address, created.Headers.Location!.AbsolutePath);

            // Counted from what the relay has already passed on, so the creation request does not
            // bring the cut forward. Half of 3145745 bytes is 1572872.
            relay.CutWhenUpBytesReach(relay.UpBytes + bytes.Length / 2);
            var outcome = await new TusUploadClient(http) { RetryDelay = TimeSpan.FromMilliseconds(200) }.UploadAsync(link, bytes);

            Assert.True(outcome.Complete, outcome.Error);
            // Without this, an upload that was never interrupted would pass as a successful
            // resume.
            Assert.Equal(1, relay.Cuts);
            // A reset drops what the server had not read yet, so the offset it reports may be anywhere up to the cut;
            // asked while the server still drains the cut request, it may be older still, and the next ask corrects it.
            Assert.NotEmpty(outcome.ResumedAt);
            Assert.All(outcome.ResumedAt, offset => Assert.InRange(offset, 0, bytes.Length / 2));
            var id = link.AbsolutePath[(link.AbsolutePath.LastIndexOf('/') + 1)..];
            // The reference server names the file by the bare id, while ours keeps it under
            // "videohosting" with ".bin" added.
            var path = server == "reference" ? Path.Combine(store, id) : Path.Combine(cloud.Server.DataFolder, "videohosting", id + ".bin");
            Assert.Equal(bytes, await File.ReadAllBytesAsync(path));
        }
        finally
        {
            // Runs when an assertion fails too, so the Node process does not outlive the test. It
            // is null when our own server was used.
            reference?.Kill();
            reference?.Dispose();
        }
    }

    /// <summary>
    /// Takes the text after the last slash as the id: ".../tus/abc" leads to "abc.bin".
    /// </summary>
    private static string Stored(CloudFixture cloud, string url) =>
        Path.Combine(cloud.Server.DataFolder, "videohosting", url[(url.LastIndexOf('/') + 1)..] + ".bin");

    /// <summary>
    /// The length is also the seed, so each run gets the same bytes and a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }
}
