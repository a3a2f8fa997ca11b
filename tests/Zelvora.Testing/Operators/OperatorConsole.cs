using System.Net.Http.Headers;
using Zelvora.Server;
using Zelvora.Server.Operators;

namespace Zelvora.Testing.Operators;

/// <summary>The server's operator command line run against an embedded server's database, as an operator would.</summary>
public static class OperatorConsole
{
    /// <summary>Runs the command and returns its exit code and output; fails the test on a usage error.</summary>
    public static async Task<(int Code, string Output)> RunAsync(EmbeddedServer server, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await ServerCommands.RunAsync([.. args, .. server.SettingArguments], output, error);
        if (code == 2) throw new InvalidOperationException("The operator command was refused: " + error);
        return (code, output.ToString().Trim());
    }

    public static async Task<string> CreateTokenAsync(EmbeddedServer server, string scope)
    {
        var (_, token) = await RunAsync(server, "token", "create", "--scope", scope, "--name", "test-" + Guid.NewGuid().ToString("N")[..8]);
        return token;
    }

    /// <summary>A client of <paramref name="server"/> that presents an admin token.</summary>
    public static async Task<HttpClient> AdminClientAsync(EmbeddedServer server)
    {
        var client = new HttpClient { BaseAddress = server.BaseAddress };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", await CreateTokenAsync(server, "admin"));
        return client;
    }
}
