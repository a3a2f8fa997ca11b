namespace Zelvora.Platform.Cloud;

/// <summary>A refusal or failure of the storage service, with the status and message of its error reply.</summary>
public sealed class StorageException : Exception
{
    public StorageException(int httpStatus, string message, Exception? inner = null)
        : base(message, inner) => HttpStatus = httpStatus;

    /// <summary>The reply's HTTP status; 0 when no reply arrived.</summary>
    public int HttpStatus { get; }

    public bool IsNotFound => HttpStatus == 404;

    public override string ToString() => $"StorageException ({HttpStatus}): {Message}";
}
