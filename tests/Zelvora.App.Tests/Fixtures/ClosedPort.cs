using System.Net;
using System.Net.Sockets;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>A loopback address nothing listens on: the "no connection" case.</summary>
public static class ClosedPort
{
    public static string Address { get; } = Find();

    private static string Find()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }
}
