/*
 * Listens on a loopback port from construction until Dispose, so the address can be given to a
 * provider before anyone waits on it. WaitAsync accepts connections one after another and has
 * ReadAsync parse each as a small HTTP request. A null from there means the connection was not the
 * redirect, and the loop takes the next; the first text returned ends the wait.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelvora.Platform.SignIn;

/// <summary>
/// The redirect address of a native app's sign-in: a listener on 127.0.0.1 and a port the system picks, which takes
/// the one request the provider sends the browser back with (a query, or a form post), answers it with a page that
/// sends the user back to the app, and hands over what it carried.
/// </summary>
public sealed class LoopbackRedirect : IDisposable
{
    /// <summary>
    /// Bounds header and body together, since both are read into one buffer.
    /// </summary>
    private const int MaxRequestBytes = 64 * 1024;
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public LoopbackRedirect()
    {
        // Port 0 lets the system choose, so the real port can be read only after Start.
        _listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string Address { get; }

    /// <summary>Waits for the provider's redirect and returns its parameters as a query text ("?code=…&amp;state=…").</summary>
    public async Task<string> WaitAsync(CancellationToken ct)
    {
        while (true)
        {
            using var client = await _listener.AcceptTcpClientAsync(ct);
            var answer = await ReadAsync(client, ct);
            if (answer != null) return answer;
        }
    }

    /// <summary>The parameters of a redirect, or null for anything else the browser asks for (a site icon), which gets 404.</summary>
    private static async Task<string?> ReadAsync(TcpClient client, CancellationToken ct)
    {
        // Each connection gets ten seconds of its own, so one that sends nothing cannot hold up
        // the redirect behind it.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        var stream = client.GetStream();
        var buffer = new byte[MaxRequestBytes];
        int length = 0, headerEnd = -1;
        try
        {
            while (headerEnd < 0 && length < buffer.Length)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(length), timeout.Token);
                if (read == 0) return null;
                length += read;
                // The whole buffer is searched again after each read, because the blank line may
                // arrive split over two.
                headerEnd = IndexOf(buffer.AsSpan(0, length), "\r\n\r\n"u8);
            }
            if (headerEnd < 0) return null;
            var head = Encoding.ASCII.GetString(buffer, 0, headerEnd);
            var lines = head.Split("\r\n");
            var requestLine = lines[0].Split(' ');
            if (requestLine.Length < 2) return null;
            var (method, target) = (requestLine[0], requestLine[1]);
            // "/?code=a&state=b" gives "/" and goes on; "/favicon.ico" is answered with 404 and
            // the wait continues.
            var path = target.Split('?')[0];
            if (path != "/")
            {
                await RespondAsync(stream, "404 Not Found", "", timeout.Token);
                return null;
            }

            string parameters;
            if (method == "POST")
            {
                // The first Content-Length header counts; a missing or unreadable one gives -1,
                // which drops the connection without a reply.
                var declared = lines.Skip(1).Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    .Select(p => int.TryParse(p[1].Trim(), out var n) ? n : -1).FirstOrDefault(-1);
                int bodyStart = headerEnd + 4;
                // With the header ending at 300 the body starts at 304, leaving room for 65,232
                // bytes.
                if (declared < 0 || bodyStart + declared > buffer.Length) return null;
                // Part of the body may have come in with the header, so only the remainder is
                // read.
                while (length < bodyStart + declared)
                {
                    int read = await stream.ReadAsync(buffer.AsMemory(length, bodyStart + declared - length), timeout.Token);
                    if (read == 0) return null;
                    length += read;
                }
                // A form body is already written as key=value pairs, so a leading "?" gives it the
                // shape of a query.
                parameters = "?" + Encoding.ASCII.GetString(buffer, bodyStart, declared);
            }
            else
            {
                int query = target.IndexOf('?', StringComparison.Ordinal);
                // Without a query the result is "?", which is not null and so still ends the wait.
                parameters = query < 0 ? "?" : target[query..];
            }

            await RespondAsync(stream, "200 OK", DonePage, timeout.Token);
            return parameters;
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException && !ct.IsCancellationRequested)
        {
            // Reached only while the caller's token is live: a broken or slow connection is given
            // up and the next accepted. After a cancel the exception passes on to WaitAsync's
            // caller.
            return null;
        }
    }

    private static async Task RespondAsync(NetworkStream stream, string status, string html, CancellationToken ct)
    {
        var body = Encoding.UTF8.GetBytes(html);
        // The length counts encoded bytes, not characters, as HTTP requires.
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\nReferrer-Policy: no-referrer\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, ct);
        await stream.WriteAsync(body, ct);
        await stream.FlushAsync(ct);
    }

    private static int IndexOf(ReadOnlySpan<byte> haystack, ReadOnlySpan<byte> needle) => haystack.IndexOf(needle);

    private const string DonePage = "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Zelvora</title></head>"
        + "<body style=\"font-family: sans-serif; background: #F8FAFC; color: #14213D; text-align: center; padding-top: 80px\">"
        + "<h1 id=\"done\">You can return to Zelvora</h1><p>The sign-in has been handed to the app. You may close this window.</p></body></html>";

    public void Dispose() => _listener.Stop();
}
