using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.Platform.Share;

/// <summary>
/// The desktop's share sheet, drawn by the app over whatever scene is showing: copy the text or its link, write an
/// e-mail with the subject, text and files through xdg-email, or show the files in the file manager.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string SheetName = "ShareSheet";
    public const string CopyTextName = "ShareCopyText";
    public const string CopyLinkName = "ShareCopyLink";
    public const string EmailName = "ShareByEmail";
    public const string ShowFilesName = "ShareShowFiles";
    public const string CloseName = "ShareClose";
    public const string LocalOnlyNoteName = "ShareLocalOnlyNote";
    public const int SortOrder = 900;

    public const string CopiedCaption = "Copied";

    private readonly GameEngine _engine;
    private readonly ToolStarter _start;
    private SceneObject? _open;

    /// <summary>Starts a desktop tool with its arguments and runs <c>failed</c> when nothing took the request.</summary>
    public delegate void ToolStarter(string tool, IReadOnlyList<string> arguments, Action failed);

    /// <param name="start">Starts a desktop tool with its arguments; <see cref="DesktopLauncher.Start"/> unless a host records them.</param>
    public DesktopShareSheet(GameEngine engine, Action<string, IReadOnlyList<string>>? start = null)
        : this(engine, start == null ? new DesktopLauncher(engine.Log).Start : (tool, args, _) => start(tool, args))
    {
    }

    public DesktopShareSheet(GameEngine engine, ToolStarter start)
    {
        _engine = engine;
        _start = start;
    }

    public bool IsOpen => _open is { IsDestroyed: false };

    public void Share(ShareRequest request)
    {
        Close();
        var canvas = Widgets.Canvas(_engine.Scenes.Active, SheetName + "Canvas", SortOrder);
        _open = canvas.Owner;
        var modal = Widgets.Modal(canvas.Owner, SheetName, request.Subject.Length > 0 ? request.Subject : "Share", Preview(request.Text));
        var card = modal.Owner.Find("Window")!;
        var files = request.Files.Where(f => Path.IsPathRooted(f) && File.Exists(f)).ToArray();

        if (LocalOnlyLinks.AnyIn(request.Text))
        {
            var note = Widgets.Text(card, LocalOnlyNoteName, LocalOnlyLinks.Note, Theme.Caption, Theme.Red);
            note.AutoHeight = true;
        }
        if (request.Text.Length > 0) CopyAction(card, CopyTextName, "Copy text", request.Text);
        if (request.Link is { } link) CopyAction(card, CopyLinkName, "Copy link", link);
        Action(card, EmailName, "Send by e-mail", Icons.Mail, () => _start("xdg-email", MailArguments(request.Subject, request.Text, files), () => { }));
        if (files.Length > 0)
        {
            var folder = Path.GetDirectoryName(files[0])!;
            Action(card, ShowFilesName, "Show in file manager", Icons.Folder,
                () => _start("xdg-open", [folder], () => _engine.MainThread.Post(() => AddressFallback.Show(_engine, folder), nameof(AddressFallback))));
        }
        // The modal's own row comes last in its column; the actions sit above it.
        card.Find("Buttons")!.SetSiblingIndex(int.MaxValue);
        Widgets.ModalButton(modal, CloseName, "Close", ButtonStyle.Secondary).Clicked += Close;
        modal.Open();
    }

    public void Close()
    {
        if (_open is { IsDestroyed: false } open) open.Destroy();
        _open = null;
    }

    /// <summary>The arguments for xdg-email: every value after its option, so no text of the share can pass for one.</summary>
    public static List<string> MailArguments(string subject, string body, IEnumerable<string> files)
    {
        var args = new List<string> { "--utf8" };
        if (subject.Length > 0) args.AddRange(["--subject", subject]);
        if (body.Length > 0) args.AddRange(["--body", body]);
        foreach (var f in files) args.AddRange(["--attach", f]);
        return args;
    }

    private void Action(SceneObject card, string name, string caption, IconShape icon, Action act)
    {
        var button = Widgets.Button(card, name, caption, ButtonStyle.Secondary).WithIcon(icon);
        button.Clicked += () =>
        {
            act();
            Close();
        };
    }

    /// <summary>A copy stays open and says it is done on its button: the clipboard itself gives no sign.</summary>
    private void CopyAction(SceneObject card, string name, string caption, string text)
    {
        var button = Widgets.Button(card, name, caption, ButtonStyle.Secondary).WithIcon(Icons.Copy);
        button.Clicked += () =>
        {
            _engine.Input.Clipboard.SetText(text);
            button.CaptionText!.Value = CopiedCaption;
            button.WithIcon(Icons.Check);
        };
    }

    // Long texts (an invitation with its link) would make the sheet taller than the screen.
    private static string Preview(string text) => text.Length <= 240 ? text : text[..237].TrimEnd() + "…";

}
