/*
 * Drives the push service from both ends: as a device holding a WebSocket open and as an operator
 * posting messages. A device first creates an installation, then opens the channel with its id and
 * secret, receives a token, and registers that token for a user so that messages to the user can
 * reach it. Frames are JSON objects told apart by their type. Token renewal and the installation
 * limit need other settings, so those tests have servers of their own, while the rest run on the
 * ordinary SQLite and Postgres fixtures.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.Contracts;
using Zelvora.Server.Data;
using Zelvora.Server.Tests.Fixtures;
using Zelvora.Testing.Operators;

namespace Zelvora.Server.Tests.Push;

/// <summary>The messaging service: installations, the live channel, token renewal and the operator's send endpoint.</summary>
public abstract class PushChannelTests(ServerFixture fixture)
{
    private sealed record Installation(string Id, string Secret);

    private async Task<Installation> CreateInstallationAsync()
    {
        var reply = await fixture.Api.Http.PostAsync("/push/v1/installations", null);
        var json = await reply.Content.ReadFromJsonAsync<JsonObject>();
        return new Installation(json!["installation_id"]!.GetValue<string>(), json["secret"]!.GetValue<string>());
    }

    /// <summary>
    /// Performs the WebSocket handshake with the installation's id and secret as headers. Passing a
    /// secret replaces the installation's own, which lets a test present a wrong one. The caller
    /// owns the returned socket and must dispose of it.
    /// </summary>
    private async Task<ClientWebSocket> OpenAsync(Installation installation, string? secret = null)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + (secret ?? installation.Secret));
        socket.Options.SetRequestHeader("X-Installation-Id", installation.Id);
        socket.Options.CollectHttpResponseDetails = true;
        // Only the scheme and path change, so the host and port of the running server are kept.
        var address = new UriBuilder(fixture.Server.BaseAddress) { Scheme = "ws", Path = "/push/v1/channel" }.Uri;
        await socket.ConnectAsync(address, CancellationToken.None);
        return socket;
    }

    /// <summary>
    /// Returns the next frame of the wanted type and throws away the others before it. A dropped
    /// frame cannot be asked for later, so callers must wait for frames in the order they need
    /// them: waiting for "message" loses a "token" that comes first. The 15 seconds cover the whole
    /// wait, not each frame. One receive is taken as one frame, so a frame has to fit the 16 KB
    /// buffer.
    /// </summary>
    private static async Task<JsonObject> ReceiveAsync(WebSocket socket, string type)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, timeout.Token);
            var frame = JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, result.Count))!.AsObject();
            if (frame["type"]!.GetValue<string>() == type) return frame;
        }
    }

    /// <summary>
    /// The doubled braces are literal ones, so id 7 is sent as {"type":"ack","id":7}, with the id
    /// as a number.
    /// </summary>
    private static Task AckAsync(WebSocket socket, long id) =>
        socket.SendAsync(Encoding.UTF8.GetBytes($"{{\"type\":\"ack\",\"id\":{id}}}"), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>
    /// A null token leaves the Authorization header out altogether, which is how the test asks for
    /// a 401.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(string? adminToken, object message)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/push/send") { Content = JsonContent.Create(message) };
        if (adminToken != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", adminToken);
        return await fixture.Api.Http.SendAsync(request);
    }

    [SkippableFact]
    public async Task The_channel_opens_only_with_the_installations_secret()
    {
        var installation = await CreateInstallationAsync();
        var other = await CreateInstallationAsync();
        // The secret offered is a real one, but of another installation, so the server must check
        // it against the id and not merely know it. A handshake answered with anything but a
        // protocol switch makes ConnectAsync throw, and the status is in the message.
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => OpenAsync(installation, other.Secret));
        Assert.Contains("401", refused.Message);
        using var socket = await OpenAsync(installation);
        var token = await ReceiveAsync(socket, "token");
        // Forty-eight lower-case hexadecimal digits amount to 24 bytes.
        Assert.Matches("^[0-9a-f]{48}$", token["token"]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task An_operators_message_reaches_the_users_installation_and_waits_until_acknowledged()
    {
        var user = await fixture.Api.SignUpAndInAsync();
        var installation = await CreateInstallationAsync();
        // There is no using here because the test breaks this connection itself halfway through.
        var socket = await OpenAsync(installation);
        var token = (await ReceiveAsync(socket, "token"))["token"]!.GetValue<string>();
        // Registering the token links the installation to the user; without it the operator's
        // message, addressed by user id, would find no device.
        var registered = await fixture.Api.PostAsync<SendTokenResponse>("api/auth/app_installation",
            new SendTokenRequest { device_token = token, device_type = "android", user_id = user.Id }, user.Token);
        Assert.Equal("true", registered.Reply.result);

        var admin = await OperatorConsole.CreateTokenAsync(fixture.Server, "admin");
        // Both refused messages carry the title "x". The first message read later must be "Hello",
        // so neither may have been queued ahead of it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await SendAsync(null, new { user_id = int.Parse(user.Id), title = "x" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await SendAsync(admin, new { user_id = int.Parse(user.Id), title = "x", link = "javascript:alert(1)" })).StatusCode);
        var sent = await SendAsync(admin, new { user_id = int.Parse(user.Id), title = "Hello", body = "World", link = "zelvora://app/425/3", data = new { k = "v" } });
        // The user has registered one installation, so one device is counted.
        Assert.Equal(1, (await sent.Content.ReadFromJsonAsync<JsonObject>())!["devices"]!.GetValue<int>());

        var message = await ReceiveAsync(socket, "message");
        Assert.Equal("Hello", message["notification"]!["title"]!.GetValue<string>());
        Assert.Equal("zelvora://app/425/3", message["link"]!.GetValue<string>());
        Assert.Equal("v", message["data"]!["k"]!.GetValue<string>());
        var id = message["id"]!.GetValue<long>();

        // Dropped before the acknowledgement: the next channel gets it again; after one, never again.
        socket.Abort();
        socket.Dispose();
        using var again = await OpenAsync(installation);
        // The same id must return, not merely the same text, because the acknowledgement refers to
        // the message by id.
        Assert.Equal(id, (await ReceiveAsync(again, "message"))["id"]!.GetValue<long>());
        await AckAsync(again, id);
        // An acknowledgement gets no reply to wait for, so the pause gives the server time to
        // record it before the channel closes.
        await Task.Delay(300);
        await again.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        using var third = await OpenAsync(installation);
        await ReceiveAsync(third, "token");
        // A message may have a body and no title.
        var second = await SendAsync(admin, new { user_id = int.Parse(user.Id), body = "Second" });
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        // A "Hello" still waiting behind the token frame would be read here before "Second" and
        // fail the test, so this also proves that the acknowledgement was kept.
        Assert.Equal("Second", (await ReceiveAsync(third, "message"))["notification"]!["body"]!.GetValue<string>());
    }
}

public sealed class PushChannelOnSqlite(SqliteServer fixture) : PushChannelTests(fixture), IClassFixture<SqliteServer>;

public sealed class PushChannelOnPostgres(PostgresServer fixture) : PushChannelTests(fixture), IClassFixture<PostgresServer>;

/// <summary>A server whose registration tokens live about a second, so a renewal can be watched.</summary>
public sealed class ShortTokenServer : SqliteServer
{
    protected override void Configure(EmbeddedServerOptions options)
    {
        // 0.0003 hours is 1.08 seconds, and with 0.2 seconds between polls about five of them fit
        // into one lifetime.
        options.Settings["Push:TokenLifetimeHours"] = "0.0003";
        options.Settings["Push:PollSeconds"] = "0.2";
    }
}

public sealed class PushTokenRenewalTests(ShortTokenServer fixture) : IClassFixture<ShortTokenServer>
{
    [Fact]
    public async Task An_open_channel_is_handed_a_new_token_when_its_token_has_lived_its_time()
    {
        var reply = await fixture.Api.Http.PostAsync("/push/v1/installations", null);
        var json = (await reply.Content.ReadFromJsonAsync<JsonObject>())!;
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + json["secret"]!.GetValue<string>());
        socket.Options.SetRequestHeader("X-Installation-Id", json["installation_id"]!.GetValue<string>());
        await socket.ConnectAsync(new UriBuilder(fixture.Server.BaseAddress) { Scheme = "ws", Path = "/push/v1/channel" }.Uri, CancellationToken.None);
        var tokens = new List<string>();
        var buffer = new byte[4096];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // The first token comes when the channel opens. The second must arrive on the same socket
        // although the client sends nothing, and the 20 seconds cover both.
        while (tokens.Count < 2)
        {
            var result = await socket.ReceiveAsync(buffer, timeout.Token);
            var frame = JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, result.Count))!;
            if (frame["type"]!.GetValue<string>() == "token") tokens.Add(frame["token"]!.GetValue<string>());
        }

        Assert.NotEqual(tokens[0], tokens[1]);
    }
}

/// <summary>The limit on new installations per client address, with requests arriving all at once.</summary>
public abstract class PushInstallationLimitTests(ServerFixture fixture)
{
    /// <summary>
    /// One constant feeds both the server's setting and the assertions, so they cannot drift apart.
    /// </summary>
    public const int Limit = 3;

    /// <summary>
    /// Static and shared because the two fixtures that need it extend different server classes.
    /// </summary>
    public static void FewInstallations(EmbeddedServerOptions options) => options.Settings["Push:MaxInstallationsPerClient"] = Limit.ToString();

    [SkippableFact]
    public async Task Parallel_requests_from_one_address_create_exactly_the_limit_of_installations()
    {
        // WhenAll starts all twelve requests before waiting for any, so they compete for three
        // places. A server that counts first and inserts later without guarding the gap could let
        // a fourth through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => fixture.Api.Http.PostAsync("/push/v1/installations", null)));

        var created = new List<string>();
        foreach (var reply in replies)
        {
            var json = (await reply.Content.ReadFromJsonAsync<JsonObject>())!;
            if (reply.StatusCode == HttpStatusCode.OK)
            {
                created.Add(json["installation_id"]!.GetValue<string>());
                continue;
            }

            Assert.Equal(HttpStatusCode.TooManyRequests, reply.StatusCode);
            // If the header is missing or holds a date, Delta is null, the comparison is false and
            // the test fails as well.
            Assert.True(reply.Headers.RetryAfter?.Delta > TimeSpan.Zero, "a refusal names its wait");
            Assert.StartsWith("Too many new installations from this address.", json["message"]!.GetValue<string>());
        }

        Assert.Equal(Limit, created.Count);
        Assert.Equal(Limit, created.Distinct().Count());
        await using var scope = fixture.Server.Services.CreateAsyncScope();
        // This counts the whole table, so it holds only while no other test of the class creates
        // installations on the same server.
        Assert.Equal(Limit, await scope.ServiceProvider.GetRequiredService<ZelvoraDb>().PushInstallations.CountAsync());
    }
}

/// <summary>
/// A server of its own keeps the low limit away from the other push tests, and their installations
/// out of this count.
/// </summary>
public sealed class FewInstallationsOnSqlite : SqliteServer
{
    protected override void Configure(EmbeddedServerOptions options) => PushInstallationLimitTests.FewInstallations(options);
}

public sealed class FewInstallationsOnPostgres : PostgresServer
{
    protected override void Configure(EmbeddedServerOptions options) => PushInstallationLimitTests.FewInstallations(options);
}

public sealed class PushInstallationLimitOnSqlite(FewInstallationsOnSqlite fixture) : PushInstallationLimitTests(fixture), IClassFixture<FewInstallationsOnSqlite>;

public sealed class PushInstallationLimitOnPostgres(FewInstallationsOnPostgres fixture) : PushInstallationLimitTests(fixture), IClassFixture<FewInstallationsOnPostgres>;
