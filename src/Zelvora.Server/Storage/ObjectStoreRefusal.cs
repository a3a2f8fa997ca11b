namespace Zelvora.Server.Storage;

public enum RefusalKind
{
    InvalidName,
    UnknownBucket,
    TooLarge,
    NotOwner,
    NotFound,
    BadRequest,
    QuotaExceeded,
}

/// <summary>A write the store will not do; carries what the caller should be told.</summary>
public sealed class ObjectStoreRefusal(RefusalKind kind, string message) : Exception(message)
{
    public RefusalKind Kind { get; } = kind;

    public int HttpStatus => Kind switch
    {
        RefusalKind.TooLarge => StatusCodes.Status413PayloadTooLarge,
        RefusalKind.NotOwner or RefusalKind.QuotaExceeded => StatusCodes.Status403Forbidden,
        RefusalKind.NotFound or RefusalKind.UnknownBucket => StatusCodes.Status404NotFound,
        _ => StatusCodes.Status400BadRequest,
    };
}
