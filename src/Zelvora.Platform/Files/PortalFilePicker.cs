/*
 * Asks the desktop portal over D-Bus to show its file chooser and turns the reply into local
 * paths. IsAvailableAsync is a separate probe on a short-lived connection. PickFileAsync opens a
 * connection of its own, subscribes to the Response signal, sends the message built by
 * OpenFileMessage, and then waits on a completion source that Watch fills from the signal. The
 * connection stays open until the answer is in, because the signal arrives over it. Failures to
 * connect or call surface as exceptions, which DesktopFilePicker turns into the in-app picker.
 */
using Tmds.DBus.Protocol;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Platform.Files;

/// <summary>
/// The desktop's own file chooser through the freedesktop portal (org.freedesktop.portal.FileChooser on the session
/// bus): the call returns a request object whose Response signal carries the chosen file URIs.
/// </summary>
public sealed class PortalFilePicker : IFilePicker
{
    public const string Name = "portal";
    public const string PortalService = "org.freedesktop.portal.Desktop";
    public const string PortalPath = "/org/freedesktop/portal/desktop";
    public const string FileChooserInterface = "org.freedesktop.portal.FileChooser";
    public const string RequestInterface = "org.freedesktop.portal.Request";

    private readonly string? _busAddress;
    private readonly Log? _log;
    /// <summary>
    /// Numbers the requests of this instance, incremented atomically so that overlapping picks get
    /// different tokens. Another instance may repeat a number without a clash, because each pick
    /// has its own connection and the sender's name is part of the request path.
    /// </summary>
    private int _token;

    /// <param name="busAddress">The session bus address; the environment's session bus when null.</param>
    public PortalFilePicker(string? busAddress = null, Log? log = null)
    {
        _busAddress = busAddress;
        _log = log;
    }

    /// <summary>Whether a portal answers on the bus (its name is owned, or the bus can start it).</summary>
    public static async Task<bool> IsAvailableAsync(string? busAddress = null)
    {
        var address = busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return false;
        try
        {
            using var connection = new DBusConnection(address);
            await connection.ConnectAsync().ConfigureAwait(false);
            var running = await connection.ListServicesAsync().ConfigureAwait(false);
            if (running.Contains(PortalService)) return true;
            // A portal that is not running yet still counts, since the bus starts an activatable
            // service when it is first called.
            var activatable = await connection.ListActivatableServicesAsync().ConfigureAwait(false);
            return activatable.Contains(PortalService);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // A bus that cannot be reached means no portal, so DesktopFilePicker goes on to the
            // dialog tools.
            return false;
        }
    }

    public async Task<FilePickResult> PickFileAsync(FilePickRequest request)
    {
        // Reached without a bus when the portal is named outright in the setting, since that
        // choice skips the availability check.
        var address = _busAddress ?? DBusAddress.Session ?? throw new InvalidOperationException("There is no session bus.");
        using var connection = new DBusConnection(address);
        await connection.ConnectAsync().ConfigureAwait(false);

        // Listen on the request path the portal will use before calling, so a quick answer is not missed.
        var token = $"zelvora{Environment.ProcessId}_{Interlocked.Increment(ref _token)}";
        // The portal forms the path from the caller's unique name without its colon and with dots
        // as underscores: ":1.42" becomes "1_42", giving a path such as
        // ".../request/1_42/zelvora900_1".
        var sender = connection.UniqueName!.TrimStart(':').Replace('.', '_');
        var expectedPath = $"/org/freedesktop/portal/desktop/request/{sender}/{token}";
        // Shared by both watches, so it does not matter which path the answer arrives on.
        var answer = new TaskCompletionSource<PortalResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watch = await Watch(connection, expectedPath, answer).ConfigureAwait(false);

        // This returns as soon as the portal has accepted the request, not when the user has
        // chosen; the handle is the path of the request object.
        var handle = await connection.CallMethodAsync(OpenFileMessage(connection, request, token),
            static (Message m, object? _) => m.GetBodyReader().ReadObjectPathAsString(), null).ConfigureAwait(false);
        // Older portals ignore the token and answer on a path of their own.
        using var other = handle == expectedPath ? null : await Watch(connection, handle, answer).ConfigureAwait(false);

        // Has no timeout, as the dialog may stay open as long as the user likes. A lost connection
        // ends the wait through the exception set in Watch.
        var response = await answer.Task.ConfigureAwait(false);
        // Code 0 is a choice and 1 is the user's cancel. Other codes are logged but still reported
        // to the caller as a cancel.
        if (response.Code != 0)
        {
            if (response.Code != 1) _log?.Warning($"The file chooser ended with response {response.Code}");
            return FilePickResult.Cancelled(Name);
        }
        var paths = response.Uris.Select(LocalPath).OfType<string>().ToArray();
        return new FilePickResult(paths, Name);
    }

    /// <summary>The local path of a "file://" URI, or null for anything else (the picker only loads local files).</summary>
    public static string? LocalPath(string uri) =>
        Uri.TryCreate(uri, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : null;

    private static ValueTask<IDisposable> Watch(DBusConnection connection, string path, TaskCompletionSource<PortalResponse> answer) =>
        connection.WatchSignalAsync(PortalService, path, RequestInterface, "Response",
            static (Message m, object? _) => ReadResponse(m),
            (Notification<PortalResponse> n) =>
            {
                // The Try forms let a later notification pass unnoticed once the answer is set,
                // where the plain setters would throw.
                if (n.HasValue) answer.TrySetResult(n.Value);
                else if (n.IsCompletion) answer.TrySetException(new IOException($"The file chooser did not answer ({n.CompletionReason})."));
            },
            ObserverFlags.None, emitOnCapturedContext: false);

    private static PortalResponse ReadResponse(Message message)
    {
        var reader = message.GetBodyReader();
        var code = reader.ReadUInt32();
        var results = reader.ReadDictionaryOfStringToVariantValue();
        // A response without "uris" gives an empty array, so ReadResponse does not depend on the
        // code to know whether the key is there.
        var uris = results.TryGetValue("uris", out var v) ? v.GetArray<string>() : [];
        return new PortalResponse(code, uris);
    }

    private static MessageBuffer OpenFileMessage(DBusConnection connection, FilePickRequest request, string token)
    {
        using var writer = connection.GetMessageWriter();
        // The writes below must follow this signature: two strings, then a dictionary of string
        // keys to variants. The order of the entries within the dictionary is free.
        writer.WriteMethodCallHeader(PortalService, PortalPath, FileChooserInterface, "OpenFile", "ssa{sv}");
        writer.WriteString("");
        writer.WriteString(request.Title);
        var options = writer.WriteDictionaryStart();

        writer.WriteDictionaryEntryStart();
        writer.WriteString("handle_token");
        writer.WriteVariantString(token);

        writer.WriteDictionaryEntryStart();
        writer.WriteString("accept_label");
        writer.WriteVariantString(request.ConfirmLabel);

        writer.WriteDictionaryEntryStart();
        writer.WriteString("modal");
        writer.WriteVariantBool(true);

        writer.WriteDictionaryEntryStart();
        writer.WriteString("multiple");
        writer.WriteVariantBool(false);

        writer.WriteDictionaryEntryStart();
        writer.WriteString("directory");
        writer.WriteVariantBool(false);

        // AllFiles goes last, so the requested filters stay on top. Distinct removes it if the
        // request already holds that same instance; a separately built filter with its own pattern
        // list stays, since records compare the list by reference.
        var filters = request.Filters.Append(FileFilter.AllFiles).Distinct().ToList();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("filters");
        // PdfDocument.Filter, for example, is sent as ("PDF File", [(0, "*.PDF"), (0, "*.pdf")]).
        writer.WriteVariant(new Array<Struct<string, Array<Struct<uint, string>>>>(filters.Select(FilterValue)).AsVariantValue());

        writer.WriteDictionaryEntryStart();
        writer.WriteString("current_filter");
        // The portal expects this to be one of the listed filters. It is, because SelectedFilter
        // is the first filter or, with none given, the AllFiles appended above.
        writer.WriteVariant(FilterValue(request.SelectedFilter).AsVariantValue());

        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }

    // A filter is (name, [(0, glob)]): kind 0 is a glob pattern, 1 a MIME type.
    private static Struct<string, Array<Struct<uint, string>>> FilterValue(FileFilter filter) =>
        Struct.Create(filter.Name, new Array<Struct<uint, string>>(filter.Patterns.Select(p => Struct.Create(0u, p))));

    private readonly record struct PortalResponse(uint Code, string[] Uris);
}
