using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zelvora.Server.Storage;

namespace Zelvora.Server.Tests.Storage;

/// <summary>The storage surface on real Kestrel at 127.0.0.1 with a fresh storage folder.</summary>
public sealed class StorageServer : IAsyncDisposable
{
    public const string Bucket = "zelvora";

    private readonly WebApplication _app;

    private StorageServer(WebApplication app, string root, SignedInUsers users)
    {
        _app = app;
        Root = root;
        Users = users;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = new Uri(address.TrimEnd('/') + "/");
        Http = new HttpClient { BaseAddress = BaseAddress };
    }

    public Uri BaseAddress { get; }
    public HttpClient Http { get; }
    public string Root { get; }
    public SignedInUsers Users { get; }
    public IObjectStore Store => _app.Services.GetRequiredService<IObjectStore>();

    public static async Task<StorageServer> StartAsync(long maxObjectBytes = 4 * 1024 * 1024, string? root = null, SignedInUsers? users = null, bool withAccounts = true)
    {
        root ??= Directory.CreateTempSubdirectory("zelvora-storage-").FullName;
        users ??= new SignedInUsers();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel().UseUrls("http://127.0.0.1:0");
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Storage:RootFolder"] = root,
            ["Storage:MaxObjectBytes"] = maxObjectBytes.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Storage:Buckets:0"] = Bucket,
        });
        builder.Services.AddZelvoraStorage(builder.Configuration);
        if (withAccounts) builder.Services.AddSingleton<IStorageAuthorizer>(users);
        var app = builder.Build();
        app.MapStorageApi();
        await app.StartAsync();
        return new StorageServer(app, root, users);
    }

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

    public static string ObjectPath(string name) => $"v0/b/{Bucket}/o/{Uri.EscapeDataString(name)}";

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public void DeleteRoot() => Directory.Delete(Root, recursive: true);
}

/// <summary>
/// Bearer tokens for user ids, standing in for the accounts feature that issues them at sign-in.
/// </summary>
public sealed class SignedInUsers : IStorageAuthorizer
{
    private readonly ConcurrentDictionary<string, int> _tokens = new();

    public string SignIn(int userId)
    {
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        _tokens[token] = userId;
        return token;
    }

    public Task<int?> UserIdForBearerAsync(string token, CancellationToken ct) =>
        Task.FromResult(_tokens.TryGetValue(token, out var id) ? id : (int?)null);
}
