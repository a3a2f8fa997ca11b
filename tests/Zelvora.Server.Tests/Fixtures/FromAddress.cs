using System.Net;
using System.Net.Sockets;

namespace Zelvora.Server.Tests.Fixtures;

/// <summary>
/// Clients that reach the loopback server from different source addresses (all of 127.0.0.0/8 is loopback), so
/// per-address rules meet requests from what are, to the server, different machines.
/// </summary>
public static class FromAddress
{
    public static ApiClient Api(EmbeddedServer server, string source) => new(Http(server, source));

    public static HttpClient Http(EmbeddedServer server, string source)
    {
        var local = IPAddress.Parse(source);
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 256,
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMinutes(2) };
    }
}
