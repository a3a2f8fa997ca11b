namespace Zelvora.App.Core;

/// <summary>How a reply was read, in the order the steps branch on it.</summary>
public enum ReplyKind
{
    /// <summary>No reply text: no connection, a time-out or an empty body.</summary>
    Empty,

    /// <summary>A non-empty text that is not a JSON object of the record's shape.</summary>
    Unreadable,

    /// <summary>A status-check step whose transfer failed or came back with an HTTP error status.</summary>
    Failed,

    True,
    False,

    /// <summary>Any other <c>result</c>, absent included: the step ends without a word.</summary>
    Other,
}
