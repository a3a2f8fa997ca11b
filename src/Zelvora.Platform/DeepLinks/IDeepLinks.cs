using Zelvora.Platform.Crash;

namespace Zelvora.Platform.DeepLinks;

/// <summary>Links that open the app: the one it was started with and those a later launch hands to it.</summary>
public interface IDeepLinks
{
    /// <summary>Whether links can be received at all on this machine.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();

    /// <summary>Raised on the main thread with each link, once; a link that came before anyone listened waits for the first listener.</summary>
    event EventHandler<string>? LinkReceived;
}
