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
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(dataFolder, "default"));
        // Same server with a cheap password hash: shows what the login endpoint costs apart from the deliberate slow hash.
        await using var cheapHash = await EmbeddedServer.StartAsync(Path.Combine(dataFolder, "cheap-hash"), new EmbeddedServerOptions { PasswordIterations = 1000 });

        Console.WriteLine(new ServedEndpoints(bareAddress, server.ApiBase, cheapHash.ApiBase).ToLine());
        Console.Out.Flush();
        await Console.In.ReadToEndAsync();
        await bare.StopAsync();
        await bare.DisposeAsync();
    }
}
