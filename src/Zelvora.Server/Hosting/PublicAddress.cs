using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Zelvora.Server.Hosting;

/// <summary>
/// The base address put into links. Taken from settings or from the server's own bound address, never from a
/// request's Host header, which a client chooses (a reset mail must not point at an attacker's host).
/// </summary>
internal sealed class PublicAddress(ServerSettings settings, IServer server)
{
    private Uri? _resolved;

    public Uri Base => _resolved ??= Resolve();

    public string Link(string relativePath) => new Uri(Base, relativePath.TrimStart('/')).ToString();

    private Uri Resolve()
    {
        if (settings.PublicBaseUrl is { Length: > 0 } configured)
        {
            return WithSlash(configured);
        }

        var bound = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server has no bound address yet.");
        var address = bound.Replace("://0.0.0.0:", "://localhost:", StringComparison.Ordinal)
            .Replace("://[::]:", "://localhost:", StringComparison.Ordinal)
            .Replace("://+:", "://localhost:", StringComparison.Ordinal)
            .Replace("://*:", "://localhost:", StringComparison.Ordinal);
        return WithSlash(address);
    }

    private static Uri WithSlash(string address) => new(address.EndsWith('/') ? address : address + "/");
}
