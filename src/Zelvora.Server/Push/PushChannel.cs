/*
 * Runs two loops over one WebSocket: RunAsync sends the token and queued messages, while
 * ReadAcksAsync receives frames and marks acknowledged messages delivered. They meet at the
 * semaphore from PushSignals, which the reader releases and the sender waits on with a polling
 * timeout. Rows stay undelivered until acknowledged, so the next channel sends them again after a
 * drop. Each database step opens its own scope, so the loops do not share a DbContext and none is
 * held while the channel idles.
 */
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Accounts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Push;

/// <summary>
/// One app's live channel: hands it its registration token (a new one when the old has lived its time), then
/// delivers queued messages until the app acknowledges each. Text frames of JSON both ways.
/// </summary>
internal sealed class PushChannel(WebSocket socket, PushInstallation installation, IServiceScopeFactory scopes, PushSignals signals, ServerSettings settings, TimeProvider time)
{
    private const int MaxClientFrame = 4096;
    /// <summary>
    /// Kept per channel, not per installation: each connection is told its token once even when no
    /// renewal is due.
    /// </summary>
    private bool _tokenSent;

    public async Task RunAsync(CancellationToken ct)
    {
        var signal = signals.Open(installation.Id);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var reader = ReadAcksAsync(signal, stop.Token);
        try
        {
            // Ids already sent on this connection. An unacknowledged row comes back in later
            // queries, and this set stops it from going out again until the app reconnects.
            var sent = new HashSet<long>();
            while (!stop.IsCancellationRequested && socket.State == WebSocketState.Open)
            {
                await RenewTokenIfDueAsync(stop.Token);
                await SendPendingAsync(sent, stop.Token);
                // Whether the wait ends by signal or by timeout, the next lap queries again, so a
                // missed signal only delays a message until the next poll.
                var wait = signal.WaitAsync(TimeSpan.FromSeconds(settings.Push.PollSeconds), stop.Token);
                // A finished reader means a close frame or a failed read, so there is nobody left
                // to send to.
                if (await Task.WhenAny(wait, reader) == reader) break;
                await wait;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // The app went away or the server is stopping; the app reconnects and unacknowledged messages wait.
        }
        finally
        {
            signals.Close(installation.Id);
            // Cancelling ends the reader's pending receive; awaiting it then observes its
            // exception and makes sure it is done with the socket before the caller goes on.
            await stop.CancelAsync();
            try
            {
                await reader;
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException)
            {
            }
        }
    }

    private async Task RenewTokenIfDueAsync(CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // A lifetime of 24 hours is 24 × 3,600,000 = 86,400,000 ms, and a token exactly that old
        // is already due.
        var due = installation.Token.Length == 0 || now - installation.TokenIssuedAtMs >= settings.Push.TokenLifetimeHours * 3_600_000;
        if (due || !_tokenSent)
        {
            if (due)
            {
                await using var scope = scopes.CreateAsyncScope();
                var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
                var token = NewToken();
                await db.PushInstallations.Where(p => p.Id == installation.Id)
                    .ExecuteUpdateAsync(u => u.SetProperty(p => p.Token, token).SetProperty(p => p.TokenIssuedAtMs, now), ct);
                // ExecuteUpdateAsync writes the row without touching this object; left stale, it
                // would look due again on every lap.
                installation.Token = token;
                installation.TokenIssuedAtMs = now;
            }

            await SendAsync(new JsonObject { ["type"] = "token", ["token"] = installation.Token }, ct);
            _tokenSent = true;
        }
    }

    private async Task SendPendingAsync(HashSet<long> sent, CancellationToken ct)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
        // The 50 oldest unacknowledged rows form a window: with 50 sent and none acknowledged, the
        // 51st waits until an ack frees a place.
        var pending = await db.PushMessages.AsNoTracking()
            .Where(m => m.PushInstallationId == installation.Id && m.DeliveredAtMs == null)
            .OrderBy(m => m.Id).Take(50).ToListAsync(ct);
        foreach (var m in pending.Where(m => sent.Add(m.Id)))
        {
            var message = new JsonObject
            {
                ["type"] = "message",
                ["id"] = m.Id,
                ["from"] = m.From,
                ["notification"] = new JsonObject { ["title"] = m.Title, ["body"] = m.Body, ["android_channel_id"] = m.ChannelId },
                ["link"] = m.Link,
                ["data"] = JsonNode.Parse(m.DataJson),
            };
            await SendAsync(message, ct);
        }
    }

    private async Task ReadAcksAsync(SemaphoreSlim signal, CancellationToken ct)
    {
        var buffer = new byte[MaxClientFrame];
        while (!ct.IsCancellationRequested)
        {
            var count = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // Parts of one message gather in the buffer: 3,000 and 1,096 bytes just fit, but
                // 4,096 bytes with more to come throw, which ends the channel.
                if (count == buffer.Length) throw new WebSocketException("The app sent a frame larger than the channel takes.");
                result = await socket.ReceiveAsync(buffer.AsMemory(count), ct);
                count += result.Count;
            }
            while (!result.EndOfMessage);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                if (socket.State == WebSocketState.CloseReceived) await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return;
            }

            if (Ack(buffer.AsSpan(0, count)) is { } id)
            {
                await using var scope = scopes.CreateAsyncScope();
                var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
                var now = time.GetUtcNow().ToUnixTimeMilliseconds();
                // The installation filter keeps an app from acknowledging another's message, and
                // the null test keeps the first delivery time when an ack is repeated.
                await db.PushMessages.Where(m => m.Id == id && m.PushInstallationId == installation.Id && m.DeliveredAtMs == null)
                    .ExecuteUpdateAsync(u => u.SetProperty(m => m.DeliveredAtMs, now), ct);
                await db.PushInstallations.Where(p => p.Id == installation.Id).ExecuteUpdateAsync(u => u.SetProperty(p => p.LastSeenAtMs, now), ct);
            }

            // Any complete frame wakes the sender, so rows beyond the window follow an ack without
            // waiting for the poll; the count test avoids stacking up wake-ups.
            if (signal.CurrentCount == 0) signal.Release();
        }
    }

    /// <summary>
    /// {"type":"ack","id":7} gives 7. Another type, a missing or non-numeric id, or broken JSON
    /// gives null, so a bad frame marks nothing and does not end the channel.
    /// </summary>
    private static long? Ack(ReadOnlySpan<byte> frame)
    {
        try
        {
            var node = JsonNode.Parse(Encoding.UTF8.GetString(frame));
            return node?["type"]?.GetValue<string>() == "ack" && node["id"] is { } id ? id.GetValue<long>() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private Task SendAsync(JsonObject message, CancellationToken ct) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, ct);

    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));

    public static string NewSecret() => SecretTokens.NewToken();
}
