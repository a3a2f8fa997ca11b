namespace Zelvora.Platform.Push;

/// <summary>Shows notifications on the desktop; a click on one that carries a link hands the link back.</summary>
public interface IDesktopNotifications
{
    /// <summary>Raised on the main thread with the link of the notification the user clicked.</summary>
    event Action<string>? LinkClicked;

    /// <summary>Shows the notification; completes when the desktop has taken it (or refused it: false).</summary>
    Task<bool> ShowAsync(string title, string body, string link);
}
