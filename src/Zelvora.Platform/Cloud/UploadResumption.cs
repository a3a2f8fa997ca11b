namespace Zelvora.Platform.Cloud;

/// <summary>
/// Where a resumable transfer keeps its session so that a later run, after a quit or a kill, goes on from the bytes
/// the server confirmed instead of from the start.
/// </summary>
public sealed class UploadResumption
{
    /// <summary>The session an earlier run opened, as the path and query of its address (the host may have moved since).</summary>
    public string? Session { get; init; }

    /// <summary>
    /// Awaited whenever a session is opened (or dropped: null) and before any byte is sent to it, so the session is
    /// kept before the server can hold bytes that nobody could find again.
    /// </summary>
    public Func<string?, Task> SessionChanged { get; init; } = _ => Task.CompletedTask;

    /// <summary>The bytes the server has confirmed so far.</summary>
    public Action<long>? Confirmed { get; init; }
}
