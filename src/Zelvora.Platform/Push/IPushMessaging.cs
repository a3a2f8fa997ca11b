namespace Zelvora.Platform.Push;

/// <summary>
/// The messaging service as the app sees it. Both events are raised on the main thread. A handler added after the
/// token is known is given the current token at once, as the service would on registration.
/// </summary>
public interface IPushMessaging
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}
