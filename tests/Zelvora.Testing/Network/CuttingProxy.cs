using System.Net;
using System.Net.Sockets;

namespace Zelvora.Testing.Network;

/// <summary>
/// A loopback TCP relay in front of a server that can drop the connection carrying byte N towards the server,
/// the way a network that fails mid-transfer does. It counts every byte that goes up, so resent bytes can be measured.
/// </summary>
public sealed class CuttingProxy : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _upstream;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private long _upBytes;
    private long _cutAt = long.MaxValue;
    private int _cuts;

    public CuttingProxy(Uri upstream)
    {
        _upstream = upstream;
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _accepting = AcceptAsync();
    }

    public Uri Address { get; }

    /// <summary>Bytes relayed towards the server, over all connections.</summary>
    public long UpBytes => Interlocked.Read(ref _upBytes);

    public int Cuts => Volatile.Read(ref _cuts);

    /// <summary>Drops the connection once the total bytes relayed up reach <paramref name="upBytes"/>; once only.</summary>
    public void CutWhenUpBytesReach(long upBytes) => Interlocked.Exchange(ref _cutAt, upBytes);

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
            _ = RelayAsync(client);
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var server = new TcpClient();
        using var _ = client;
        try
        {
            await server.ConnectAsync(_upstream.Host, _upstream.Port, _stop.Token);
            using var connection = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            var up = PumpAsync(client.GetStream(), server.GetStream(), counted: true, connection.Token);
            var down = PumpAsync(server.GetStream(), client.GetStream(), counted: false, connection.Token);
            await Task.WhenAny(up, down);
            await connection.CancelAsync();
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
        }
        finally
        {
            // A reset, not a polite close: both ends must see the connection fail.
            client.Client.LingerState = new LingerOption(true, 0);
            server.Client.LingerState = new LingerOption(true, 0);
        }
    }

    private async Task PumpAsync(NetworkStream from, NetworkStream to, bool counted, CancellationToken ct)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var n = await from.ReadAsync(buffer, ct);
            if (n == 0) return;
            if (counted)
            {
                var before = Interlocked.Add(ref _upBytes, n) - n;
                var cutAt = Interlocked.Read(ref _cutAt);
                if (before + n >= cutAt && Interlocked.CompareExchange(ref _cutAt, long.MaxValue, cutAt) == cutAt)
                {
                    var pass = (int)Math.Max(0, cutAt - before);
                    await to.WriteAsync(buffer.AsMemory(0, pass), ct);
                    Interlocked.Add(ref _upBytes, pass - n);
                    Interlocked.Increment(ref _cuts);
                    return;
                }
            }
            await to.WriteAsync(buffer.AsMemory(0, n), ct);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        await _accepting;
        _stop.Dispose();
    }
}
