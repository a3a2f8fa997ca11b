using Zelvora.App.Core;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>
/// Points the version check at another server for one test and back afterwards: the static configuration is built
/// once per process from the shared server, and some cases need a server that reports another version or reply.
/// </summary>
public sealed class VersionCheckAddress : IDisposable
{
    private readonly string _previous = ZLV_Backend.GET_APP_VERSION;

    private VersionCheckAddress(string serverRoot) => ZLV_Backend.GET_APP_VERSION = serverRoot + "api//auth/configuration";

    public static VersionCheckAddress At(string serverRoot) => new(serverRoot);

    public void Dispose() => ZLV_Backend.GET_APP_VERSION = _previous;
}
