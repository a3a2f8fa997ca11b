using Zelvora.Server;

namespace Zelvora.Bench.Server;

/// <summary>
/// The child process: runs the servers until its standard input closes, so that the load generator's own CPU
/// use is not charged to the servers it measures.
/// </summary>
internal static class ServeMode
{
    public const string Argument = "serve";

    public static async Task RunAsync(string dataFolder)
    {
        var (bare, bareAddress) = await BareKestrel.StartAsync();
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(dataFolder, "default"), Unlimited(new EmbeddedServerOptions()));
        // Same server with a cheap password hash: shows what the login endpoint costs apart from the deliberate slow hash.
        await using var cheapHash = await EmbeddedServer.StartAsync(Path.Combine(dataFolder, "cheap-hash"), Unlimited(new EmbeddedServerOptions { PasswordIterations = 1000 }));

        Console.WriteLine(new ServedEndpoints(bareAddress, server.ApiBase, cheapHash.ApiBase).ToLine());
        Console.Out.Flush();
        await Console.In.ReadToEndAsync();
        await bare.StopAsync();
        await bare.DisposeAsync();
    }

    // 64 connections sign one account in from one address; the limits on that would turn most of them away unchecked,
    // and the bench measures what a checked sign-in costs.
    private static EmbeddedServerOptions Unlimited(EmbeddedServerOptions options)
    {
        options.Settings["Accounts:MaxFailuresPerAccount"] = "1000000";
        options.Settings["Accounts:MaxFailuresPerClient"] = "1000000";
        return options;
    }
}
