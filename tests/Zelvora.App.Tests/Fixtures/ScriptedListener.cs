using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>
/// A loopback HTTP listener for the replies our own server never sends (a non-JSON body, a 500 with a JSON body,
/// a <c>result</c> of "True", silence). It answers every request with the scripted reply and keeps what it received.
/// </summary>
public sealed class ScriptedListener : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<ReceivedRequest> _received = new();
    private readonly List<string> _acceptErrors = new();
    private readonly Task _loop;

    public ScriptedListener()
    {
        _listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _loop = Task.Run(AcceptLoop);
    }

    public string Address { get; }

    public int Status { get; set; } = 200;
    public string Body { get; set; } = "";

    /// <summary>A binary body (a picture) sent instead of <see cref="Body"/> when set.</summary>
    public byte[]? BodyBytes { get; set; }
    public string ContentType { get; set; } = "application/json";

    /// <summary>Accepts and reads the request, then never answers.</summary>
    public bool Silent { get; set; }

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (_received) return _received.ToArray();
        }
    }

    public IReadOnlyList<string> AcceptErrors
    {
        get
        {
            lock (_received) return _acceptErrors.ToArray();
        }
    }

    /// <summary>Waits in real time until <paramref name="count"/> requests have come in, so a test can change the script between them.</summary>
    public void WaitForRequests(int count)
    {
        // Generous: on a loaded machine a request can take seconds to reach the listener.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Received.Count < count)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Only {Received.Count} of {count} requests arrived (accept errors: {string.Join(", ", AcceptErrors)}).");
            Thread.Sleep(5);
        }
    }

    public void Reply(int status, string body)
    {
        Status = status;
        Body = body;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e) when (!_stop.IsCancellationRequested)
            {
                // A client that gave up before its connection was accepted must not end the listener for the next one.
                lock (_received) _acceptErrors.Add(e.SocketErrorCode.ToString());
                continue;
            }
            catch (SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        try
        {
            var request = await ReadRequest(stream);
            bool silent;
            lock (_received)
            {
                _received.Add(request);
                silent = Silent;
            }
            if (silent)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            var body = BodyBytes ?? Encoding.UTF8.GetBytes(Body);
            var head = $"HTTP/1.1 {Status} {ReasonOf(Status)}\r\nContent-Type: {ContentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
        {
            // The client gave up (a time-out); nothing to answer.
        }
    }

    private static async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) break;
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        var parts = lines.Length > 0 ? lines[0].Split(' ') : ["", ""];
        return new ReceivedRequest(parts[0], parts.Length > 1 ? parts[1] : "", headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b)
        => b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _loop;
        }
        catch (OperationCanceledException)
        {
        }
        _stop.Dispose();
    }
}

public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);
}
