using System.Runtime.CompilerServices;
using Zelvora.App.Core;

// The app's configuration and session state are process-wide statics, so flows cannot run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Zelvora.App.Tests.Fixtures;

internal static class TestSettings
{
    /// <summary>
    /// Runs when the test assembly loads, before any test can touch the static configuration, so every test sees
    /// it built from the shared embedded server, as the desktop host builds it from the server it started.
    /// </summary>
    [ModuleInitializer]
    internal static void PointAtSharedServer()
    {
        // As the desktop host does: media processes must not starve the pool that carries server replies.
        Zelvora.Platform.Hosting.WorkerThreads.EnsureHeadroom();
        BuildSettings.ResolveWith(() => BuildSettings.ForServer(SharedServer.Server.Address, SharedServer.Server.Server.ShortLinkApiKey));
    }
}
