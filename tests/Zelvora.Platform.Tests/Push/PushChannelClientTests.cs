/*
 * Runs the push client against an embedded server and checks that it recovers from a lost channel,
 * once after a cut in the relay and once after a server restart. Each test waits for the first
 * token, registers it for a new user, sends messages with the operator command and ticks the
 * engine until they arrive. Both tests expect a second connection with no second token.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Zelvora.Engine;
using Zelvora.Platform.Push;
using Zelvora.Platform.Tests.Cloud;
using Zelvora.Server;
using Zelvora.Testing.Network;
using Zelvora.Testing.Operators;

namespace Zelvora.Platform.Tests.Push;

/// <summary>The app's messaging client against the real server, through a relay that cuts the connection.</summary>
public sealed class PushChannelClientTests
{
    [Fact]
    public async Task After_a_cut_the_client_opens_the_channel_again_and_keeps_its_installation_and_token()
    {
        await using var cloud = await CloudFixture.StartAsync();
        await using var relay = new CuttingProxy(cloud.BaseAddress);
        var engine = new GameEngine();
        var file = new PushInstallationFile(Path.Combine(cloud.Folder, "push-installation.json"));
        // Declared after the relay and the server, so the client is disposed before them.
        await using var client = new PushChannelClient(relay.Address, file, engine.MainThread, engine.Log);
        var tokens = new List<string>();
        var messages = new List<PushMessage>();
        client.TokenReceived += (_, e) => tokens.Add(e.Token);
        client.MessageReceived += (_, e) => messages.Add(e.Message);
        client.Start();

        async Task Until(Func<bool> condition, string what)
        {
            // The engine must be ticked during the wait, since the client was given its main
            // thread; 2,000 rounds of 10 ms make the 20 s of the message.
            for (var i = 0; !condition(); i++)
            {
                if (i > 2000) throw new TimeoutException("Not reached in 20 s: " + what);
                engine.Tick(1f / 60);
                await Task.Delay(10);
            }
        }

        await Until(() => tokens.Count == 1, "the first token");
        var id = await RegisterForNewUserAsync(cloud, tokens[0]);

        // The next bytes up the channel, the message's acknowledgement, cut it.
        relay.CutWhenUpBytesReach(relay.UpBytes + 1);
        Assert.Equal(0, (await OperatorConsole.RunAsync(cloud.Server, "push", "send", "--user", id, "--title", "First")).Code);
        // The second message waits for all three, so it has to travel over the new channel.
        await Until(() => messages.Count == 1 && relay.Cuts == 1 && client.Connections == 2, "the message, the cut and a new channel");
        Assert.Equal(0, (await OperatorConsole.RunAsync(cloud.Server, "push", "send", "--user", id, "--title", "Second")).Code);
        await Until(() => messages.Count == 2, "the second message");

        // Exactly these two titles: a first message whose acknowledgement was cut must not show up
        // twice.
        Assert.Equal(["First", "Second"], messages.Select(m => m.Title));
        Assert.Single(tokens);
        Assert.NotNull(file.Read());
    }

    [Fact]
    public async Task After_the_server_restarts_on_its_address_the_client_reconnects_and_gets_messages_sent_since()
    {
        var data = Directory.CreateTempSubdirectory("zelvora-push-restart-").FullName;
        var options = new EmbeddedServerOptions { PasswordIterations = 1000 };
        var server = await EmbeddedServer.StartAsync(data, options);
        try
        {
            var engine = new GameEngine();
            var file = new PushInstallationFile(Path.Combine(data, "push-installation.json"));
            await using var client = new PushChannelClient(server.BaseAddress, file, engine.MainThread, engine.Log);
            var tokens = new List<string>();
            var messages = new List<PushMessage>();
            client.TokenReceived += (_, e) => tokens.Add(e.Token);
            client.MessageReceived += (_, e) => messages.Add(e.Message);
            client.Start();
            await UntilAsync(engine, () => tokens.Count == 1, "the first token");
            var id = await RegisterForNewUserAsync(server, tokens[0]);
            // Read before the restart, to compare with what the file holds afterwards.
            var installation = file.Read();

            // The old server must let go of the port first; the new one then takes the same port
            // and data folder, so the client's address, the user and the registration still hold.
            await server.DisposeAsync();
            options.Port = server.BaseAddress.Port;
            server = await EmbeddedServer.StartAsync(data, options);
            // Sent without waiting for the client to reconnect, so the message may have to wait on
            // the server.
            Assert.Equal(0, (await OperatorConsole.RunAsync(server, "push", "send", "--user", id, "--title", "After the restart")).Code);
            await UntilAsync(engine, () => messages.Count == 1, "the message sent after the restart");

            Assert.Equal("After the restart", messages[0].Title);
            Assert.Equal(2, client.Connections);
            Assert.Equal(installation, file.Read());
            Assert.Single(tokens);
        }
        finally
        {
            // The variable holds the server started last; it stops before its folder is deleted,
            // and the client was already disposed on leaving the try block.
            await server.DisposeAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task UntilAsync(GameEngine engine, Func<bool> condition, string what)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i > 3000) throw new TimeoutException("Not reached in 30 s: " + what);
            engine.Tick(1f / 60);
            await Task.Delay(10);
        }
    }

    /// <summary>Signs a user up and in at the server and registers <paramref name="token"/> for them; the user's id.</summary>
    private static Task<string> RegisterForNewUserAsync(CloudFixture cloud, string token) => RegisterForNewUserAsync(cloud.Server, token);

    private static async Task<string> RegisterForNewUserAsync(EmbeddedServer server, string token)
    {
        using var api = new HttpClient { BaseAddress = server.ApiBase };
        // A fresh address each time, so signup meets no existing user.
        var email = $"push.{Guid.NewGuid():N}@example.org";
        const string password = "correct horse battery";
        async Task<JsonElement> Post(string path, object body, string? bearer = null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
            if (bearer != null) request.Headers.Authorization = new("Bearer", bearer);
            using var reply = await api.SendAsync(request);
            var json = await reply.Content.ReadFromJsonAsync<JsonElement>();
            // Success is read from the body, where result is the text "true", not a JSON boolean;
            // on failure the message shows the whole reply.
            Assert.True(json.GetProperty("result").GetString() == "true", $"{path}: {json}");
            return json;
        }

        await Post("auth/signup", new { email, password, name = "Push Test" });
        // Login comes after signup and yields the id and the bearer token that the last call
        // needs.
        var data = (await Post("auth/login", new { email, password })).GetProperty("data");
        var id = data.GetProperty("id").GetString()!;
        await Post("auth/app_installation", new { device_token = token, device_type = "android", user_id = id, app_version = "", installation_id = "", timezone = "" },
            data.GetProperty("token").GetString());
        return id;
    }
}
