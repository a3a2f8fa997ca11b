namespace Zelvora.Platform.Push;

/// <summary>A message from the messaging service: its notification, sender, the app link it carries, and data pairs.</summary>
public sealed record PushMessage(
    long Id,
    string Title,
    string Body,
    string ChannelId,
    string From,
    string Link,
    IReadOnlyList<KeyValuePair<string, string>> Data);

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;

    public override string ToString() => Token;
}

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}
