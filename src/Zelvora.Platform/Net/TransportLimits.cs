namespace Zelvora.Platform.Net;

/// <summary>
/// The limits a request lives under when its caller sets no time-out of its own. Without them a server that accepts
/// and then stays silent would keep a step (and its busy panel) waiting forever.
/// </summary>
public static class TransportLimits
{
    /// <summary>Establishing the connection, TLS included.</summary>
    public static readonly TimeSpan Connect = TimeSpan.FromSeconds(10);

    /// <summary>From sending until the whole reply has arrived; long enough for a career form with a CV document on a slow line.</summary>
    public static readonly TimeSpan Read = TimeSpan.FromSeconds(120);
}
