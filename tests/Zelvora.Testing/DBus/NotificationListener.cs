/*
 * Plays the desktop's notification service on a D-Bus connection, so a test can see what an
 * application showed and respond to it. StartAsync connects, registers the handler and claims the
 * service name; Notify calls then reach HandleMethodAsync, which queues a record and replies with
 * a new id. The test reads the queue and passes a record's Id to Click, which sends the signal
 * over the same connection. Disposing closes that connection.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Zelvora.Testing.DBus;

/// <summary>
/// A desktop notification service on a private bus: it takes org.freedesktop.Notifications' name, records every
/// Notify call, and can click a notification the way a user does (the ActionInvoked signal).
/// </summary>
public sealed class NotificationListener : IPathMethodHandler, IAsyncDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    private readonly DBusConnection _connection;
    /// <summary>
    /// Starts at 0 and is raised before use, so the first id is 1; the notification protocol does
    /// not allow 0 as an id.
    /// </summary>
    private uint _lastId;

    public sealed record Shown(uint Id, string AppName, string Summary, string Body, string[] Actions);

    private NotificationListener(DBusConnection connection) => _connection = connection;

    /// <summary>
    /// Filled by the connection's handler while the test reads it, hence a concurrent queue.
    /// Entries stay until the test dequeues them.
    /// </summary>
    public ConcurrentQueue<Shown> Notifications { get; } = new();

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public static async Task<NotificationListener> StartAsync(string busAddress)
    {
        var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync();
        var listener = new NotificationListener(connection);
        // The handler goes in before the name is claimed; otherwise an early caller could find the
        // name owned but nothing answering.
        connection.AddMethodHandler(listener);
        await connection.RequestNameAsync(Service);
        return listener;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != Interface)
        {
            // An error reply ends the call at once, where silence would leave the caller waiting
            // for its timeout.
            context.ReplyUnknownMethodError();
            return default;
        }

        switch (request.MemberAsString)
        {
            case "Notify":
                var reader = request.GetBodyReader();
                var app = reader.ReadString();
                // Arguments can only be read in order, so this number and the string after it are
                // read just to move past them. The number is the id to replace; as it is ignored,
                // a replacement gets a new id and its own record.
                reader.ReadUInt32();
                reader.ReadString();
                var summary = reader.ReadString();
                var body = reader.ReadString();
                var actions = reader.ReadArrayOfString();
                var id = Interlocked.Increment(ref _lastId);
                // Queued before the reply, so once the caller has its id the record is already
                // there.
                Notifications.Enqueue(new Shown(id, app, summary, body, actions));
                using (var writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                }

                break;
            case "GetCapabilities":
                using (var writer = context.CreateReplyWriter("as"))
                {
                    writer.WriteArray(new[] { "actions", "body" });
                    context.Reply(writer.CreateMessage());
                }

                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }

        return default;
    }

    /// <summary>Clicks notification <paramref name="id"/>: the service's "default" action.</summary>
    public void Click(uint id)
    {
        using var writer = _connection.GetMessageWriter();
        // A null destination broadcasts the signal to connections that subscribed to it. The
        // signature "us" must match the two writes below: the id, then the action key.
        writer.WriteSignalHeader(null, Path, Interface, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString("default");
        _connection.TrySendMessage(writer.CreateMessage());
    }

    public ValueTask DisposeAsync()
    {
        _connection.Dispose();
        return default;
    }
}
