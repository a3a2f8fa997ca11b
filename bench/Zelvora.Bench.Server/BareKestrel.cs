/*
 * Starts a minimal web server on the loopback address and returns it with the address it actually
 * listens on. The caller owns the running app and has to stop it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zelvora.Bench.Server;

/// <summary>The yardstick: Kestrel answering one small JSON object, with nothing else in the pipeline.</summary>
internal static class BareKestrel
{
    public static async Task<(WebApplication App, Uri Address)> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Keeps the cost of logging out of the yardstick.
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free one, so the address is known only after the start.
        builder.WebHost.UseKestrel().UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapPost("/json", () => Results.Json(new Greeting("Hello, World!")));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // The closing slash lets relative paths such as "json" resolve under the address.
        return (app, new Uri(address.TrimEnd('/') + "/"));
    }

    private sealed record Greeting(string Message);
}
