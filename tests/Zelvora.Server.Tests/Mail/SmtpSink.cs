/*
 * Listens on a loopback port, answers SMTP commands and stores each mail's sender line, recipient
 * line and text for tests to read. The constructor starts a loop that accepts connections until
 * disposal and hands each one to ServeAsync, which runs on its own. The connections and the
 * reading test share the message list, so it is only touched under its lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelvora.Server.Tests.Mail;

/// <summary>
/// A mail server on loopback that speaks just enough SMTP to accept messages and keeps what it received:
/// the outside mail relay a deployment names, which this machine cannot reach.
/// </summary>
public sealed class SmtpSink : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so sinks running side by side do not clash.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<(string From, string To, string Data)> _messages = new();
    private readonly Task _accepting;

    public SmtpSink()
    {
        // The chosen port can only be read once the listener has started.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptAsync();
    }

    public int Port { get; }

    public IReadOnlyList<(string From, string To, string Data)> Messages
    {
        get
        {
            // Returns a copy, so a test can go through it while further mail arrives.
            lock (_messages) return _messages.ToArray();
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // Not awaited, so a slow client does not hold up the next connection.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // SMTP ends lines with CRLF, and the client waits for each answer, so a reply left in the
        // buffer would stall the conversation.
        await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        string from = "", to = "";
        // A dropped connection or a stopping sink ends the conversation quietly, since nobody
        // awaits this task to see its exception.
        try
        {
            await writer.WriteLineAsync("220 sink ready");
            while (await reader.ReadLineAsync(_stop.Token) is { } line)
            {
                var verb = line.Split(' ', ':')[0].ToUpperInvariant();
                switch (verb)
                {
                    case "EHLO" or "HELO":
                        await writer.WriteLineAsync("250 sink");
                        break;
                    case "MAIL":
                        from = line;
                        await writer.WriteLineAsync("250 ok");
                        break;
                    case "RCPT":
                        // Keeps the full command line; with several recipients the last one
                        // remains.
                        to = line;
                        await writer.WriteLineAsync("250 ok");
                        break;
                    case "DATA":
                        await writer.WriteLineAsync("354 go on");
                        // The text runs up to a line holding a single dot, which is not kept.
                        var data = new StringBuilder();
                        while (await reader.ReadLineAsync(_stop.Token) is { } body && body != ".") data.AppendLine(body);
                        // Stored before the answer goes out, so a sender that has seen "250
                        // queued" can count on the message being in Messages.
                        lock (_messages) _messages.Add((from, to, data.ToString()));
                        await writer.WriteLineAsync("250 queued");
                        break;
                    case "QUIT":
                        await writer.WriteLineAsync("221 bye");
                        return;
                    default:
                        await writer.WriteLineAsync("250 ok");
                        break;
                }
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes before stopping: the accept loop ends cleanly on a cancellation, while
        // another exception from a closed listener would surface at the await below.
        await _stop.CancelAsync();
        _listener.Stop();
        await _accepting;
        _stop.Dispose();
    }
}
