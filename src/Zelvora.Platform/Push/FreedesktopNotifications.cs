/*
 * Sends a notification as a Notify call over D-Bus and turns a later click on it back into the
 * link it carried. ShowAsync gets the shared connection from ConnectAsync, sends the buffer built
 * by NotifyMessage and files the link under the id in the reply. The signal watch set up with the
 * connection looks that id up and posts LinkClicked to the main thread. The table of links is the
 * state the two paths share, and it is concurrent because they can run on different threads.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;
using Zelvora.Engine.Core;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Platform.Push;

/// <summary>
/// Notifications through the desktop's notification service (org.freedesktop.Notifications on the session bus).
/// A notification with a link offers the "default" action; the service's ActionInvoked signal for it is a click.
/// </summary>
public sealed class FreedesktopNotifications : IDesktopNotifications, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";
    public const string AppName = "Zelvora";

    private readonly string? _busAddress;
    private readonly MainThreadQueue _mainThread;
    private readonly Log _log;
    private readonly ConcurrentDictionary<uint, string> _links = new();
    /// <summary>
    /// Lets one caller at a time into ConnectAsync, so two notifications shown together at the
    /// start share one connection and one signal watch.
    /// </summary>
    private readonly SemaphoreSlim _connecting = new(1, 1);
    private DBusConnection? _connection;
    private IDisposable? _watch;

    public FreedesktopNotifications(MainThreadQueue mainThread, Log log, string? busAddress = null)
    {
        _mainThread = mainThread;
        _log = log;
        _busAddress = busAddress;
    }

    public event Action<string>? LinkClicked;

    /// <summary>
    /// An empty link gives a notification with no action and no entry in the table, so a click on
    /// it raises nothing here. The listed connection and service failures become false instead of
    /// an exception.
    /// </summary>
    public async Task<bool> ShowAsync(string title, string body, string link)
    {
        try
        {
            var connection = await ConnectAsync().ConfigureAwait(false);
            var id = await connection.CallMethodAsync(NotifyMessage(connection, title, body, link.Length > 0),
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            if (link.Length > 0) _links[id] = link;
            return true;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // No notification service (a bare X session): the message was logged, which is all that is left.
            _log.Warning($"The desktop notification could not be shown: {e.Message}");
            return false;
        }
    }

    private async Task<DBusConnection> ConnectAsync()
    {
        await _connecting.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection != null) return _connection;
            // With no address given and no session bus, the exception thrown here is caught in
            // ShowAsync and becomes false.
            var address = _busAddress ?? DBusAddress.Session ?? throw new InvalidOperationException("There is no session bus.");
            var connection = new DBusConnection(address);
            await connection.ConnectAsync().ConfigureAwait(false);
            _watch = await connection.WatchSignalAsync(Service, ObjectPath, Interface, "ActionInvoked",
                static (Message m, object? _) =>
                {
                    var reader = m.GetBodyReader();
                    return (Id: reader.ReadUInt32(), Action: reader.ReadString());
                },
                (Notification<(uint Id, string Action)> n) =>
                {
                    // Taking the entry out hands a link over at most once. Ids that are not in the
                    // table and actions other than "default" are ignored.
                    if (n.HasValue && n.Value.Action == "default" && _links.TryRemove(n.Value.Id, out var link))
                    {
                        _mainThread.Post(() => LinkClicked?.Invoke(link));
                    }
                },
                ObserverFlags.None, emitOnCapturedContext: false).ConfigureAwait(false);
            // Set last, once the watch is running: after a failed attempt the field is still null
            // and the next call tries again.
            _connection = connection;
            return connection;
        }
        finally
        {
            _connecting.Release();
        }
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, string title, string body, bool clickable)
    {
        using var writer = connection.GetMessageWriter();
        // The signature fixes the number, order and types of the writes below; change them
        // together.
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "Notify", "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(body);
        // Actions go as pairs of key and label. The key "default" must match the one the signal
        // watch compares with.
        writer.WriteArray(clickable ? ["default", "Open"] : Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("desktop-entry");
        writer.WriteVariantString("zelvora");
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    public void Dispose()
    {
        _watch?.Dispose();
        _connection?.Dispose();
    }
}
