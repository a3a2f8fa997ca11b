/*
 * Starts a private dbus-daemon for each test, puts a scripted chooser on it under the portal's
 * service name and lets the real picker call it. The chooser answers in two steps: a reply with a
 * request handle, then a Response signal on that handle with a code and the chosen URIs. A picking
 * test sets the chooser's Answer first and runs the pick under a time limit; the first test also
 * reads what the chooser recorded. Without dbus-daemon on the machine the tests are skipped.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Zelvora.Platform.Files;

namespace Zelvora.Platform.Tests.Files;

/// <summary>
/// The portal picker over a private session bus (a real dbus-daemon), against a scripted file chooser that stands in
/// for the desktop's: it keeps what it was asked and answers as a user would.
/// </summary>
public sealed class PortalFilePickerTests : IAsyncLifetime
{
    private static readonly FilePickRequest Request = new("Load PDF File", "Load", [PdfDocument.Filter], []);

    private Process? _daemon;
    private string _address = "";
    private DBusConnection? _portalConnection;
    private readonly ScriptedChooser _chooser = new();

    public async Task InitializeAsync()
    {
        // The skip is raised as an exception, so the tests need the Skippable attributes to be
        // reported as skipped rather than failed.
        Skip.IfNot(Desktop.ExternalCommand.Exists("dbus-daemon"), "dbus-daemon is not installed");
        // With unix:dir the daemon picks its own socket name in the temporary folder, so the real
        // address is known only from the line it prints.
        var start = new ProcessStartInfo("dbus-daemon", ["--session", "--nofork", "--print-address", $"--address=unix:dir={Path.GetTempPath()}"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        _daemon = Process.Start(start)!;
        _address = (await _daemon.StandardOutput.ReadLineAsync())!.Trim();
        _portalConnection = new DBusConnection(_address);
        await _portalConnection.ConnectAsync();
        // The chooser gets its connection and is registered before the name is requested, so
        // whoever sees the name finds a handler ready to answer.
        _chooser.Connection = _portalConnection;
        _portalConnection.AddMethodHandler(_chooser);
        await _portalConnection.RequestNameAsync(PortalFilePicker.PortalService);
    }

    public Task DisposeAsync()
    {
        _portalConnection?.Dispose();
        if (_daemon is { HasExited: false }) _daemon.Kill();
        _daemon?.Dispose();
        return Task.CompletedTask;
    }

    [SkippableFact]
    public async Task The_chooser_is_asked_for_one_pdf_with_the_title_and_label_and_its_answer_becomes_a_local_path()
    {
        _chooser.Answer = (0, ["file:///home/ann/Downloads/my%20cv.pdf"]);
        Assert.True(await PortalFilePicker.IsAvailableAsync(_address));

        var result = await new PortalFilePicker(_address).PickFileAsync(Request).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(["/home/ann/Downloads/my cv.pdf"], result.Paths);
        Assert.Equal("Load PDF File", _chooser.Title);
        Assert.Equal("Load", _chooser.Options["accept_label"]);
        Assert.Equal("False", _chooser.Options["multiple"]);
        Assert.Equal("False", _chooser.Options["directory"]);
        Assert.Equal("PDF File: *.PDF *.pdf | All files: *", _chooser.Options["filters"]);
        Assert.Equal("PDF File: *.PDF *.pdf", _chooser.Options["current_filter"]);
    }

    /// <summary>
    /// Code 1 is the user's cancel and code 2 another end of the dialog; the empty list leaves uris
    /// out of the signal.
    /// </summary>
    [SkippableTheory]
    [InlineData(1u)]
    [InlineData(2u)]
    public async Task A_cancelled_or_ended_dialog_gives_no_file(uint code)
    {
        _chooser.Answer = (code, []);
        var result = await new PortalFilePicker(_address).PickFileAsync(Request).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(result.WasChosen);
    }

    [SkippableFact]
    public async Task A_bus_without_a_portal_is_not_offered()
    {
        // Dropping the connection gives up the portal name; the field is cleared so that
        // DisposeAsync does not dispose it again. The loop gives the bus up to 50 waits of 50 ms.
        _portalConnection!.Dispose();
        _portalConnection = null;
        // The bus drops the name when its owner goes.
        for (int i = 0; i < 50 && await PortalFilePicker.IsAvailableAsync(_address); i++) await Task.Delay(50);
        Assert.False(await PortalFilePicker.IsAvailableAsync(_address));
        Assert.False(await PortalFilePicker.IsAvailableAsync("unix:path=/nonexistent/bus"));
    }

    private sealed class ScriptedChooser : IPathMethodHandler
    {
        public DBusConnection? Connection;
        /// <summary>
        /// Must be set before a pick: the default value has a null Uris, and reading its length
        /// would throw.
        /// </summary>
        public (uint Code, string[] Uris) Answer;
        public string Title = "";
        public readonly Dictionary<string, string> Options = new();

        public string Path => PortalFilePicker.PortalPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != PortalFilePicker.FileChooserInterface || request.MemberAsString != "OpenFile")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var reader = request.GetBodyReader();
            // The first string is the parent window; it is read only to move the reader on to the
            // title.
            reader.ReadString();
            Title = reader.ReadString();
            // A filter arrives as a name and an array of (kind, pattern) pairs, so "PDF File" with
            // two patterns is kept as "PDF File: *.PDF *.pdf".
            foreach (var (key, value) in reader.ReadDictionaryOfStringToVariantValue()) Options[key] = Describe(value);

            // The handle follows the portal's rule: sender :1.42 with token t1 gives
            // /org/freedesktop/portal/desktop/request/1_42/t1, the path on which the caller
            // expects its signal.
            var sender = request.SenderAsString!.TrimStart(':').Replace('.', '_');
            var handle = $"/org/freedesktop/portal/desktop/request/{sender}/{Options["handle_token"]}";
            using (var reply = context.CreateReplyWriter("o"))
            {
                reply.WriteObjectPath(handle);
                context.Reply(reply.CreateMessage());
            }

            using var signal = Connection!.GetMessageWriter();
            // Sent after the reply and addressed to the caller alone; the body is the code and
            // then a dictionary, which is written even when it is empty.
            signal.WriteSignalHeader(request.SenderAsString, handle, PortalFilePicker.RequestInterface, "Response", "ua{sv}");
            signal.WriteUInt32(Answer.Code);
            var results = signal.WriteDictionaryStart();
            if (Answer.Uris.Length > 0)
            {
                signal.WriteDictionaryEntryStart();
                signal.WriteString("uris");
                signal.WriteVariant(VariantValue.Array(Answer.Uris));
            }
            signal.WriteDictionaryEnd(results);
            Connection.TrySendMessage(signal.CreateMessage());
            return ValueTask.CompletedTask;
        }

        // Filters read back as "name: patterns | name: patterns"; everything else as its text.
        private static string Describe(VariantValue v) => v.Type switch
        {
            VariantValueType.Array => string.Join(" | ", Enumerable.Range(0, v.Count).Select(i => Describe(v.GetItem(i)))),
            VariantValueType.Struct when v.Count == 2 && v.GetItem(1).Type == VariantValueType.Array =>
                v.GetItem(0).GetString() + ": " + string.Join(' ', Enumerable.Range(0, v.GetItem(1).Count).Select(i => v.GetItem(1).GetItem(i).GetItem(1).GetString())),
            VariantValueType.Bool => v.GetBool().ToString(),
            VariantValueType.String => v.GetString(),
            _ => v.ToString(),
        };
    }
}
