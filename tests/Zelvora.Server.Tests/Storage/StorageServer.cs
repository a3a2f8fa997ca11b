/*
 * Wraps an embedded server for the storage tests. StartAsync turns the size limit into a server
 * setting and starts on a given or new temporary folder. The instance then offers an HTTP client
 * for requests and the server's own object store for checking results without HTTP. DisposeAsync
 * stops the server but keeps the folder, so a second server can start on the same data, and
 * DeleteData is a separate last step.
 */
using System.Globalization;
using System.Net.Http.Headers;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.Server.Storage;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Storage;

/// <summary>The real embedded server on loopback with a fresh data folder, its storage limit set per test.</summary>
public sealed class StorageServer : IAsyncDisposable
{
    public const string Bucket = "zelvora";

    private readonly EmbeddedServer _server;

    private StorageServer(EmbeddedServer server)
    {
        _server = server;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public Uri BaseAddress => _server.BaseAddress;
    public HttpClient Http { get; }
    public string DataFolder => _server.DataFolder;
    public string Root => Path.Combine(DataFolder, "storage");
    /// <summary>
    /// Resolved from the running server's service container, so use it before DisposeAsync.
    /// </summary>
    public IObjectStore Store => _server.Services.GetRequiredService<IObjectStore>();

    public static async Task<StorageServer> StartAsync(long maxObjectBytes = 4 * 1024 * 1024, string? dataFolder = null)
    {
        // Pass a folder to restart on existing data; null gets a new one with a unique name.
        dataFolder ??= Directory.CreateTempSubdirectory("zelvora-storage-").FullName;
        var options = new EmbeddedServerOptions { PasswordIterations = ServerFixture.FastIterations };
        // Settings are text, and the invariant culture keeps the number's form independent of the
        // machine's locale.
        options.Settings["Storage:MaxObjectBytes"] = maxObjectBytes.ToString(CultureInfo.InvariantCulture);
        return new StorageServer(await EmbeddedServer.StartAsync(dataFolder, options));
    }

    /// <summary>Signs a new user up and in through the API; the token is what the app sends.</summary>
    public async Task<string> SignInAsync() => (await new ApiClient(Http).SignUpAndInAsync()).Token;

    public HttpRequestMessage Request(HttpMethod method, string path, string? token = null, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    public async Task<HttpResponseMessage> UploadAsync(string name, byte[] bytes, string? token, string contentType = "video/mp4")
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        return await Http.SendAsync(Request(HttpMethod.Post, $"v0/b/{Bucket}/o?uploadType=media&name={Uri.EscapeDataString(name)}", token, content));
    }

    /// <summary>
    /// Escaping turns the slash in a name into %2F, so cv_video/a.mp4 stays one path segment after
    /// o/.
    /// </summary>
    public static string ObjectPath(string name) => $"v0/b/{Bucket}/o/{Uri.EscapeDataString(name)}";

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Also removes a folder that the caller passed to StartAsync, with everything in it.
    /// </summary>
    public void DeleteData() => Directory.Delete(DataFolder, recursive: true);
}
