/*
 * Forwards TCP bytes between a client and the upstream server, and breaks one connection on
 * purpose when the upward byte count reaches the mark. AcceptAsync hands each client to
 * RelayAsync, which runs one PumpAsync per direction and tears the pair down as soon as either
 * ends. The byte count and the mark are shared by all connections, so they are accessed with
 * Interlocked. After the drop, new connections are relayed normally, which lets a client retry
 * through the same Address.
 */
using System.Net;
using System.Net.Sockets;

namespace Zelvora.App.Tests.Practice;

/// <summary>
/// A loopback relay in front of the server that resets the connection once, when the bytes sent up reach a mark:
/// the line that fails in the middle of an upload.
/// </summary>
internal sealed class DroppingRelay : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _upstream;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Counts upward bytes over all connections together, not per connection.
    /// </summary>
    private long _up;
    private long _dropAt;
    private int _drops;

    public DroppingRelay(Uri upstream, long dropAtUpBytes)
    {
        _upstream = upstream;
        _dropAt = dropAtUpBytes;
        _listener.Start();
        // Port 0 lets the system pick a free port, so the real number can be read only after the
        // listener has started.
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _ = AcceptAsync();
    }

    public Uri Address { get; }

    public int Drops => Volatile.Read(ref _drops);

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = RelayAsync(client);
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var server = new TcpClient();
        using var _ = client;
        using var connection = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        try
        {
            await server.ConnectAsync(_upstream.Host, _upstream.Port, connection.Token);
            var up = PumpAsync(client.GetStream(), server.GetStream(), true, connection.Token);
            var down = PumpAsync(server.GetStream(), client.GetStream(), false, connection.Token);
            await Task.WhenAny(up, down);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
        }
        finally
        {
            // Stops the pump that is still running. The linger settings must follow before the
            // using declarations dispose the sockets, because closing with a zero linger time is
            // what sends the reset.
            await connection.CancelAsync();
            // A reset, not a polite close: both ends see the connection fail.
            client.Client.LingerState = new LingerOption(true, 0);
            server.Client.LingerState = new LingerOption(true, 0);
        }
    }

    private async Task PumpAsync(NetworkStream from, NetworkStream to, bool up, CancellationToken ct)
    {
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await from.ReadAsync(buffer, ct);
            // Zero bytes means the sender closed its side; returning ends the whole connection,
            // not just this direction.
            if (n == 0) return;
            if (up)
            {
                long total = Interlocked.Add(ref _up, n);
                long mark = Interlocked.Read(ref _dropAt);
                // The exchange lets one pump alone claim the drop, and the new mark is out of
                // reach. With a mark of 100000, a total of 98304 and a read of 16384 give 114688,
                // so that last chunk is never forwarded and the server has 98304 bytes.
                if (total >= mark && Interlocked.CompareExchange(ref _dropAt, long.MaxValue, mark) == mark)
                {
                    Interlocked.Increment(ref _drops);
                    return;
                }
            }
            await to.WriteAsync(buffer.AsMemory(0, n), ct);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
