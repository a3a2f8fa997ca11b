namespace Zelvora.App.Core;

/// <summary>The fixed facts of one exchange step: where it posts, how it labels its log lines, and its limits.</summary>
public sealed record ExchangeSpec
{
    public const string ServerError = "Server Error";
    public const string Failed = "Failed..";

    public required string Url { get; init; }

    /// <summary>"#### LOGIN REQUEST : "; null when the step logs no request (form uploads).</summary>
    public string? RequestLabel { get; init; }

    /// <summary>"#### LOGIN RESPONSE: "</summary>
    public required string ReplyLabel { get; init; }

    /// <summary>Null: only the transport's limits apply.</summary>
    public double? TimeoutSeconds { get; init; }

    /// <summary>The banner of the empty, failed or unreadable reply; null shows none.</summary>
    public string? FailureMessage { get; init; } = ServerError;

    /// <summary>How long the failure message and a refusal's own message stay.</summary>
    public int MessageSeconds { get; init; } = 2;

    /// <summary>
    /// Sends the saved bearer token. By default every request to our own server carries it when one is saved, and
    /// nothing sent elsewhere ever does.
    /// </summary>
    public bool? Authorized { get; init; }

    /// <summary>The last good reply is kept and answers in place of the server while it cannot be reached.</summary>
    public bool KeptForOffline { get; init; }
}
