/*
 * Sets up both ends of the upload comparison on loopback. EmbeddedAsync starts the real server,
 * creates a user through its HTTP API and returns the server with that user's access token.
 * RawPutAsync starts a minimal Kestrel app whose only route streams the request body to a file,
 * and returns it with its address. The caller owns both servers and has to stop them.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zelvora.Server;

namespace Zelvora.Bench.Upload;

/// <summary>The two servers compared: the real one, and a bare PUT that writes its body to a synced file.</summary>
internal static class BenchServers
{
    /// <summary>The real embedded server with room for the bench's file, and a user signed up and in through its API.</summary>
    public static async Task<(EmbeddedServer Server, string Token)> EmbeddedAsync(string dataFolder)
    {
        var options = new EmbeddedServerOptions();
        // 512 MiB, well above the 100 MiB file the bench uploads. Settings are strings, so the
        // number is formatted culture-free.
        options.Settings["Storage:MaxObjectBytes"] = (512L * 1024 * 1024).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var server = await EmbeddedServer.StartAsync(dataFolder, options);
        using var api = new HttpClient { BaseAddress = server.ApiBase };
        // One body serves both calls: the login sends the same JSON, name included.
        const string body = "{\"email\":\"bench@example.org\",\"password\":\"bench-password-1\",\"name\":\"Bench\"}";
        (await api.PostAsync("auth/signup", new StringContent(body, Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode();
        using var login = await api.PostAsync("auth/login", new StringContent(body, Encoding.UTF8, "application/json"));
        using var reply = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
        var token = reply.RootElement.GetProperty("data").GetProperty("token").GetString();
        // The login's status is not checked; a reply without data or token already throws in
        // GetProperty, and a null or empty token ends here with the reply in the message.
        if (string.IsNullOrEmpty(token)) throw new InvalidOperationException("The bench user could not sign in: " + reply.RootElement);
        return (server, token);
    }

    public static async Task<(WebApplication App, Uri Address)> RawPutAsync(string folder)
    {
        var app = Slim().Build();
        app.MapPut("/raw/{name}", async (string name, HttpContext context) =>
        {
            // Kestrel's default body limit is about 28.6 MiB, less than the bench's file. It can
            // be lifted only before the body is first read.
            context.Features.Get<IHttpMaxRequestBodySizeFeature>()!.MaxRequestBodySize = null;
            var path = Path.Combine(folder, Path.GetFileName(name));
            // A buffer size of 1 turns off FileStream's own buffer, so the 1 MiB blocks of the
            // copy go straight to the system.
            await using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous))
            {
                await context.Request.Body.CopyToAsync(file, 1 << 20);
                // Flushing to disk before the reply makes the client's timing include the write to
                // the device, not just to the page cache.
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
        // Port 0 lets the system pick a free port, so the real address is known only once the app
        // has started.
        builder.WebHost.UseKestrel().UseUrls("http://127.0.0.1:0");
        return builder;
    }

    private static async Task<Uri> StartAsync(WebApplication app)
    {
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // The base must end in a slash, or a relative path would replace its last segment instead
        // of following it.
        return new Uri(address.TrimEnd('/') + "/");
    }
}
