/*
 * Runs one background loop that gets credentials, opens a web socket, serves it until it fails,
 * waits and starts over. Start launches the loop and DisposeAsync cancels it and waits for it to
 * end. Frames are parsed on the loop, but the token, the list of seen ids and the event handlers
 * are touched in work posted to the main thread, which is why they need no lock. Acknowledgements
 * travel the other way: the main thread queues ids and a sender task beside the receive loop
 * writes them to the socket.
 */
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Zelvora.Engine.Core;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Platform.Push;

/// <summary>
/// The messaging service's client: creates this installation once, keeps the server's push channel open and opens
/// it again after a drop or a server restart, waiting longer after each failure (1 s doubling to a minute). Token
/// and messages are handed to the main thread; a message is acknowledged once its handlers have run there.
/// </summary>
public sealed class PushChannelClient : IPushMessaging, IAsyncDisposable
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromMinutes(1);

    private readonly Uri _service;
    private readonly PushInstallationFile _file;
    private readonly MainThreadQueue _mainThread;
    private readonly Log _log;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Belongs to the client and not to a socket, so ids queued while the channel is down are sent
    /// on the next one.
    /// </summary>
    private readonly Channel<long> _acks = Channel.CreateUnbounded<long>();
    private readonly HashSet<long> _seen = [];
    /// <summary>
    /// Holds the ids of the set in order of arrival, so that the oldest can be dropped first.
    /// </summary>
    private readonly Queue<long> _seenOrder = new();
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private string? _token;
    private Task? _running;

    /// <param name="serverRoot">The server's root address ("http://host:port/"); the channel lives under push/v1/.</param>
    public PushChannelClient(Uri serverRoot, PushInstallationFile file, MainThreadQueue mainThread, Log log)
    {
        // The trailing slash matters: without it, resolving "channel" or "installations" against
        // this address would replace "v1" instead of going below it.
        _service = new Uri(serverRoot, "push/v1/");
        _file = file;
        _mainThread = mainThread;
        _log = log;
    }

    /// <summary>Times the channel was opened; tests watch reconnection through it.</summary>
    public int Connections { get; private set; }

    /// <summary>The current registration token, main thread only; null until the service has given one.</summary>
    public string? Token => _token;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            // Posted rather than called, so the handler runs on the main thread and after the
            // subscription has returned.
            if (value != null && _token is { } token) _mainThread.Post(() => value(this, new TokenReceivedEventArgs(token)));
        }
        remove => _tokenReceived -= value;
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>
    /// Further calls keep the first task, so there is one loop for one client.
    /// </summary>
    public void Start() => _running ??= Task.Run(() => RunAsync(_stop.Token));

    private async Task RunAsync(CancellationToken ct)
    {
        var wait = FirstRetry;
        while (!ct.IsCancellationRequested)
        {
            var opened = false;
            try
            {
                var credentials = await CredentialsAsync(ct);
                using var socket = new ClientWebSocket();
                socket.Options.SetRequestHeader("Authorization", "Bearer " + credentials.secret);
                socket.Options.SetRequestHeader("X-Installation-Id", credentials.installation_id);
                socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(20);
                // Needed for HttpStatusCode to be filled in when the connection is refused; the
                // check for Unauthorized below depends on it.
                socket.Options.CollectHttpResponseDetails = true;
                try
                {
                    await socket.ConnectAsync(new Uri(WebSocketAddress(_service), "channel"), ct);
                }
                catch (WebSocketException) when (socket.HttpStatusCode == System.Net.HttpStatusCode.Unauthorized)
                {
                    // The server does not know this installation (another server, a new database): start a new one.
                    _log.Warning("The push channel refused this installation; registering a new one.");
                    // With the file gone, the next round's CredentialsAsync reads nothing and
                    // registers again. The rethrow counts as a failed opening, so the usual wait
                    // comes first.
                    File.Delete(_file.Path);
                    throw;
                }

                opened = true;
                Connections++;
                wait = FirstRetry;
                await ServeAsync(socket, ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                // Reached when the client is being stopped. A cancellation without a stop, such as
                // an HTTP timeout, falls to the next handler and is retried.
                return;
            }
            catch (Exception e) when (e is WebSocketException or HttpRequestException or IOException or JsonException or TaskCanceledException)
            {
                if (opened) _log.Info($"The push channel closed ({e.Message}); opening it again.");
            }

            // The continuation swallows the cancellation of the delay, so a stop ends the loop
            // through its condition and not through an exception.
            await Task.Delay(wait, ct).ContinueWith(_ => { }, TaskScheduler.Default);
            // Failed openings in a row wait 1, 2, 4, 8, 16, 32 and then 60 seconds, as 64 is
            // capped. A channel that did open leaves the wait at 1 second.
            if (!opened) wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, LongestRetry.Ticks));
        }
    }

    private async Task<PushInstallationFile.Credentials> CredentialsAsync(CancellationToken ct)
    {
        if (_file.Read() is { } known) return known;
        using var reply = await _http.PostAsync(new Uri(_service, "installations"), null, ct);
        reply.EnsureSuccessStatusCode();
        var created = await reply.Content.ReadFromJsonAsync<JsonObject>(ct) ?? throw new JsonException("The installation reply is empty.");
        var credentials = new PushInstallationFile.Credentials(
            created["installation_id"]!.GetValue<string>(), created["secret"]!.GetValue<string>());
        // Saved before the first connection, so a failed connection or a restart uses the same
        // installation again.
        _file.Write(credentials);
        return credentials;
    }

    private async Task ServeAsync(ClientWebSocket socket, CancellationToken ct)
    {
        // Lets the sender be stopped when this socket ends, while the client's own token stays
        // uncancelled for the next round.
        using var session = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var acks = SendAcksAsync(socket, session.Token);
        try
        {
            var buffer = new byte[64 * 1024];
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A message may arrive in several pieces, which are gathered until its end. A
                    // 100 KiB message fills the first 64 KiB, the buffer doubles to 128 KiB
                    // keeping what was read, and the rest is appended.
                    if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    result = await socket.ReceiveAsync(buffer.AsMemory(count), ct);
                    count += result.Count;
                }
                while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close) throw new WebSocketException("The server closed the channel.");
                Handle(JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, count)) as JsonObject);
            }
        }
        finally
        {
            await session.CancelAsync();
            // Waits until the sender has let go of the queue, so it cannot take an id meant for
            // the next socket's sender. Its cancellation or failure is swallowed here.
            await acks.ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }

    private async Task SendAcksAsync(ClientWebSocket socket, CancellationToken ct)
    {
        await foreach (var id in _acks.Reader.ReadAllAsync(ct))
        {
            var ack = new JsonObject { ["type"] = "ack", ["id"] = id }.ToJsonString();
            await socket.SendAsync(Encoding.UTF8.GetBytes(ack), WebSocketMessageType.Text, true, ct);
        }
    }

    /// <summary>
    /// Runs on the receive loop and leaves the effects to the main thread. JSON that is not an
    /// object arrives as null and, like an unknown type, is ignored.
    /// </summary>
    private void Handle(JsonObject? frame)
    {
        switch (frame?["type"]?.GetValue<string>())
        {
            case "token":
                var token = frame["token"]!.GetValue<string>();
                _mainThread.Post(() =>
                {
                    // A token equal to the current one, for example sent again after a
                    // reconnection, raises no event.
                    if (token == _token) return;
                    _token = token;
                    _tokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));
                });
                break;
            case "message":
                var message = Read(frame);
                _mainThread.Post(() =>
                {
                    try
                    {
                        // A message whose acknowledgement a drop swallowed comes again on the next channel.
                        if (FirstTime(message.Id)) MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message));
                    }
                    finally
                    {
                        // In the finally block, so a repeated message and one whose handler threw
                        // are acknowledged too.
                        _acks.Writer.TryWrite(message.Id);
                    }
                });
                break;
        }
    }

    private bool FirstTime(long id)
    {
        if (!_seen.Add(id)) return false;
        _seenOrder.Enqueue(id);
        // Remembers the latest 1000 ids: adding the 1001st forgets the first, which would then
        // count as new again.
        if (_seenOrder.Count > 1000) _seen.Remove(_seenOrder.Dequeue());
        return true;
    }

    private static PushMessage Read(JsonObject frame)
    {
        string Text(JsonNode? node, string name) => node?[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
        var notification = frame["notification"];
        // String values are taken as they are and others as their JSON text: 5 becomes "5", true
        // becomes "true", and null becomes an empty string. Data that is not an object gives an
        // empty list.
        var data = frame["data"] is JsonObject pairs
            ? pairs.Select(p => new KeyValuePair<string, string>(p.Key, p.Value is JsonValue v && v.TryGetValue<string>(out var s) ? s : p.Value?.ToJsonString() ?? "")).ToList()
            : [];
        return new PushMessage(frame["id"]!.GetValue<long>(), Text(notification, "title"), Text(notification, "body"),
            Text(notification, "android_channel_id"), Text(frame, "from"), Text(frame, "link"), data);
    }

    private static Uri WebSocketAddress(Uri http) => new UriBuilder(http) { Scheme = http.Scheme == "https" ? "wss" : "ws" }.Uri;

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        // The loop uses the HTTP client and the stop token, so it must have ended before they are
        // disposed. The continuation keeps a failure of the loop from surfacing here.
        if (_running != null) await _running.ContinueWith(_ => { }, TaskScheduler.Default);
        _http.Dispose();
        _stop.Dispose();
    }
}
