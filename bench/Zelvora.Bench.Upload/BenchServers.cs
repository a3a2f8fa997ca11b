using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zelvora.Server.Storage;

namespace Zelvora.Bench.Upload;

/// <summary>The two servers compared: the storage surface, and a bare PUT that writes its body to a synced file.</summary>
internal static class BenchServers
{
    public const string Token = "bench-user-token";

    public static async Task<(WebApplication App, Uri Address)> StorageAsync(string root)
    {
        var builder = Slim();
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Storage:RootFolder"] = root,
            ["Storage:MaxObjectBytes"] = (512L * 1024 * 1024).ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        builder.Services.AddZelvoraStorage(builder.Configuration);
        builder.Services.AddSingleton<IStorageAuthorizer, OneUser>();
        var app = builder.Build();
        app.MapStorageApi();
        return (app, await StartAsync(app));
    }

    public static async Task<(WebApplication App, Uri Address)> RawPutAsync(string folder)
    {
        var app = Slim().Build();
        app.MapPut("/raw/{name}", async (string name, HttpContext context) =>
        {
            context.Features.Get<IHttpMaxRequestBodySizeFeature>()!.MaxRequestBodySize = null;
            var path = Path.Combine(folder, Path.GetFileName(name));
            await using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous))
            {
                await context.Request.Body.CopyToAsync(file, 1 << 20);
                file.Flush(flushToDisk: true);
            }
            return Results.Ok();
        });
        return (app, await StartAsync(app));
    }

    private static WebApplicationBuilder Slim()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel().UseUrls("http://127.0.0.1:0");
        return builder;
    }

    private static async Task<Uri> StartAsync(WebApplication app)
    {
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new Uri(address.TrimEnd('/') + "/");
    }

    /// <summary>The bench signs in one user; accounts are not what it measures.</summary>
    private sealed class OneUser : IStorageAuthorizer
    {
        public Task<int?> UserIdForBearerAsync(string token, CancellationToken ct) => Task.FromResult(token == Token ? 1 : (int?)null);
    }
}
