using Zelvora.Server.Hosting;

namespace Zelvora.Server;

public static class Program
{
    public static async Task Main(string[] args)
    {
        var app = ServerApp.Build(WebApplication.CreateBuilder(args));
        await ServerApp.InitialiseAsync(app);
        await app.RunAsync();
    }
}
