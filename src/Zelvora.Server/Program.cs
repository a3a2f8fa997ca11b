/*
 * Runs a server command and returns its exit code when the arguments name one; otherwise builds,
 * initialises and runs the web server.
 */
using Zelvora.Server.Hosting;
using Zelvora.Server.Operators;

namespace Zelvora.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (ServerCommands.Handles(args)) return await ServerCommands.RunAsync(args, Console.Out, Console.Error);
        var app = ServerApp.Build(WebApplication.CreateBuilder(args));
        await ServerApp.InitialiseAsync(app);
        await app.RunAsync();
        return 0;
    }
}
