namespace Zelvora.Platform.Cloud;

public sealed class CloudStorageOptions
{
    /// <summary>The storage host that "gs://bucket/" addresses map to: the embedded server's base address unless configured.</summary>
    public required Uri Host { get; init; }

    /// <summary>The bucket for locations given as a bare object path.</summary>
    public string DefaultBucket { get; init; } = "zelvora";

    /// <summary>The signed-in user's bearer token, read at every request; null or empty sends none.</summary>
    public Func<string?> AccessToken { get; init; } = () => null;

    /// <summary>Size of each resumable request; kept a multiple of the protocol's 256 KiB granularity.</summary>
    public int ChunkBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Files up to this size go up in one simple request, where resuming would gain nothing.</summary>
    public long SimpleUploadMaxBytes { get; init; } = 1024 * 1024;

    /// <summary>How many failed requests in a row a resumable upload survives before giving up.</summary>
    public int MaxAttempts { get; init; } = 6;

    /// <summary>Wait before the first retry; it doubles with each further failure in a row.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);
}
