/*
 * Serves the messaging routes: creating an installation, opening its channel and the operator's
 * send. An app first posts to /installations for an id and a secret, then presents both on
 * /channel, where a PushChannel runs the socket until it ends. Send queues a message through
 * PushQueue and then pokes PushSignals, which the channels also use. The message itself travels
 * through the database; the signal only tells a channel to look.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Accounts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;
using Zelvora.Server.Operators;

namespace Zelvora.Server.Push;

/// <summary>
/// The messaging service: an app creates its installation once, then keeps the channel open; an operator sends
/// messages to a user, which reach every installation whose registration token that user registered.
/// </summary>
internal static class PushApi
{
    public const string InstallationHeader = "X-Installation-Id";

    public static IEndpointRouteBuilder MapPushApi(this IEndpointRouteBuilder routes)
    {
        var push = routes.MapGroup("/push/v1").WithTags("Push channel");
        push.MapPost("/installations", CreateInstallation);
        push.Map("/channel", OpenChannel);
        routes.MapGroup("/admin/push").RequireOperator().WithTags("Operator").MapPost("/send", Send);
        return routes;
    }

    public const string TooManyInstallations = "Too many new installations from this address.";

    /// <summary>
    /// The plain secret goes out in this reply while the row keeps just its hash, so it cannot be
    /// read back later. The registration token is not in the reply, because the channel hands it
    /// over.
    /// </summary>
    private static async Task<IResult> CreateInstallation(HttpContext http, ZelvoraDb db, LoginThrottling throttling, TimeProvider time, CancellationToken ct)
    {
        // Each installation is a row and a channel's worth of polling: one address may not make them without end.
        var key = LoginThrottling.PushInstallationKey(http);
        // A non-null result is the wait to impose, and the refusal returns before CountAsync or
        // the insert runs.
        if (await throttling.TakeAsync(key, null, throttling.PushInstallationRule, ct) is { } wait)
        {
            return LoginThrottling.Refuse(http, wait, TooManyInstallations);
        }

        await throttling.CountAsync(key, throttling.PushInstallationRule, ct);
        var secret = PushChannel.NewSecret();
        // One clock reading fills all three times, so the token's lifetime starts at creation, not
        // at the first connection.
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var installation = new PushInstallation
        {
            InstallationId = PushChannel.NewToken(),
            SecretHash = SecretTokens.Hash(secret),
            Token = PushChannel.NewToken(),
            TokenIssuedAtMs = now,
            CreatedAtMs = now,
            LastSeenAtMs = now,
        };
        db.PushInstallations.Add(installation);
        await db.SaveChangesAsync(ct);
        return Results.Json(new InstallationReply(installation.InstallationId, secret));
    }

    /// <summary>
    /// Credentials are checked before the protocol, so a plain HTTP request gets the 400 about
    /// WebSockets only with a valid id and secret, and 401 otherwise. The request stays open for as
    /// long as the channel lives.
    /// </summary>
    private static async Task OpenChannel(HttpContext http, ZelvoraDb db, IServiceScopeFactory scopes, PushSignals signals, ServerSettings settings, TimeProvider time)
    {
        var id = http.Request.Headers[InstallationHeader].ToString();
        var secret = BearerCheck.BearerToken(http.Request);
        // An empty or oversized id, or a missing secret, costs no query. A non-null installation
        // therefore implies a non-null secret, which the secret! below relies on.
        var installation = id.Length is > 0 and <= FieldLimits.PushToken && secret is not null
            ? await db.PushInstallations.FirstOrDefaultAsync(p => p.InstallationId == id, http.RequestAborted)
            : null;
        if (installation is null || !CryptographicEquals(installation.SecretHash, SecretTokens.Hash(secret!)))
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            await http.Response.WriteAsync("The channel is a WebSocket.");
            return;
        }

        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        // A stopping server ends its channels at once: the host would otherwise wait its whole shutdown time for them.
        var stopping = http.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        using var session = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, stopping);
        await new PushChannel(socket, installation, scopes, signals, settings, time).RunAsync(session.Token);
        // After a server stop, a socket that is still open gets a close frame with the reason. It
        // needs a fresh token, as the session's is already cancelled, and one second caps the
        // wait; a failure here is ignored because the channel is over anyway.
        if (stopping.IsCancellationRequested && socket.State == System.Net.WebSockets.WebSocketState.Open)
        {
            using var closing = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            try
            {
                await socket.CloseOutputAsync(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, "The server is stopping.", closing.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or System.Net.WebSockets.WebSocketException)
            {
            }
        }
    }

    private static async Task<IResult> Send(HttpContext http, ZelvoraDb db, PushSignals signals, TimeProvider time, CancellationToken ct)
    {
        SendRequest? request;
        // Malformed JSON becomes null and shares the 400 below with a literal null body; a missing
        // user_id stays 0 and is refused there too.
        try
        {
            request = await JsonSerializer.DeserializeAsync<SendRequest>(http.Request.Body, cancellationToken: ct);
        }
        catch (JsonException)
        {
            request = null;
        }

        if (request is null || request.UserId <= 0)
        {
            return Results.Json(new SendReply("false", "Name the user with a positive user_id.", 0), statusCode: StatusCodes.Status400BadRequest);
        }

        // Absent texts become empty strings, while data is passed on as it came, null included.
        var message = new OutgoingMessage(request.Title ?? "", request.Body ?? "", request.Link ?? "", request.Data, request.ChannelId ?? "", request.From ?? "");
        if (PushQueue.Problem(message) is { } problem)
        {
            return Results.Json(new SendReply("false", problem, 0), statusCode: StatusCodes.Status400BadRequest);
        }

        var queued = await PushQueue.EnqueueAsync(db, request.UserId, message, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        // Poke follows the enqueue because a woken channel reads the table at once; poked earlier,
        // it could find nothing and sleep until its next poll.
        signals.Poke(queued);
        // A user without devices still gets result "true", with devices 0; two queued messages
        // give "Queued for 2 device(s)."
        return Results.Json(new SendReply("true", queued.Count == 0 ? "The user has no registered device." : $"Queued for {queued.Count} device(s).", queued.Count));
    }

    /// <summary>
    /// FixedTimeEquals takes the same time wherever the first difference lies, so timing does not
    /// tell how much of a hash matched. Different lengths give false.
    /// </summary>
    private static bool CryptographicEquals(string a, string b) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(a), System.Text.Encoding.ASCII.GetBytes(b));

    private sealed record InstallationReply([property: JsonPropertyName("installation_id")] string InstallationId, [property: JsonPropertyName("secret")] string Secret);

    private sealed record SendReply([property: JsonPropertyName("result")] string Result, [property: JsonPropertyName("message")] string Message, [property: JsonPropertyName("devices")] int Devices);

    private sealed class SendRequest
    {
        [JsonPropertyName("user_id")] public int UserId { get; set; }
        [JsonPropertyName("title")] public string? Title { get; set; }
        [JsonPropertyName("body")] public string? Body { get; set; }
        [JsonPropertyName("link")] public string? Link { get; set; }
        [JsonPropertyName("channel_id")] public string? ChannelId { get; set; }
        [JsonPropertyName("from")] public string? From { get; set; }
        [JsonPropertyName("data")] public Dictionary<string, string>? Data { get; set; }
    }
}
