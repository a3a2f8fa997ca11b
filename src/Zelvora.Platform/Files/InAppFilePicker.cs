/*
 * Shows a file browser inside the running scene and answers with one chosen path or a cancel.
 * PickFileAsync puts a PickerWindow on a canvas of its own and returns that window's Answer task,
 * so the call returns while the window stays open. Inside the window, Open is the one route to a
 * new listing: it asks List for names, rebuilds the entries and clears the selection, and every
 * folder click comes back to it. Answer is completed once, by Close or by the window's
 * destruction, whichever comes first. Opening touches the scene, which is why DesktopFilePicker
 * posts the call to the main thread.
 */
using System.Numerics;
using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.Platform.Files;

/// <summary>
/// The app's own picker, for desktops with neither a portal nor a dialog tool: a window over the scene listing the
/// folders and the files the selected filter admits, starting in the user's downloads. A click on a folder opens it;
/// a click on a file selects it, and the confirm button loads it; the back key cancels.
/// </summary>
public sealed class InAppFilePicker : IFilePicker
{
    public const string Name = "in-app";
    public const string WindowName = "FilePicker";
    public const string FolderName = "FilePickerFolder";
    public const string UpName = "FilePickerUp";
    public const string HomeName = "FilePickerHome";
    public const string ListName = "FilePickerList";
    /// <summary>
    /// Followed by a running index over folders and files together: with two folders and three
    /// files, the files are entries 2 to 4.
    /// </summary>
    public const string EntryPrefix = "FilePickerEntry_";
    public const string ChosenName = "FilePickerChosen";
    public const string LoadName = "FilePickerLoad";
    public const string CancelName = "FilePickerCancel";
    public const string EmptyName = "FilePickerEmpty";
    public const int SortOrder = 940;

    private readonly GameEngine _engine;
    private readonly string? _startFolder;

    /// <param name="startFolder">Where the picker opens; the downloads folder (or documents, or home) when null.</param>
    public InAppFilePicker(GameEngine engine, string? startFolder = null)
    {
        _engine = engine;
        _startFolder = startFolder;
    }

    public Task<FilePickResult> PickFileAsync(FilePickRequest request)
    {
        var canvas = Widgets.Canvas(_engine.Scenes.Active, WindowName + "Canvas", SortOrder);
        var window = canvas.Owner.AddComponent<PickerWindow>();
        // The default folder is looked up at each pick rather than in the constructor, so a
        // downloads folder created in between is noticed.
        window.Build(request, _startFolder ?? DefaultFolder());
        return window.Answer.Task;
    }

    /// <summary>The folder documents usually wait in: downloads, then documents, then home.</summary>
    public static string DefaultFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // An unknown home comes back as an empty string, and combining that with "Downloads" would
        // give a path relative to the working directory.
        if (home.Length == 0) return "/";
        foreach (var sub in new[] { "Downloads", "Documents" })
        {
            var candidate = Path.Combine(home, sub);
            if (Directory.Exists(candidate)) return candidate;
        }
        return home;
    }

    /// <summary>The folders, then the files the filter admits, each sorted by name; hidden entries are left out.</summary>
    public static (IReadOnlyList<string> Folders, IReadOnlyList<string> Files) List(string folder, FilePickRequest request)
    {
        // The ToList calls run the lazy enumeration inside the try, so a folder that becomes
        // unreadable halfway is caught here too. A failure in either half drops both lists, and
        // the window then shows its empty text instead of failing.
        try
        {
            var dir = new DirectoryInfo(folder);
            var folders = dir.EnumerateDirectories()
                .Where(d => !d.Name.StartsWith('.'))
                .Select(d => d.Name).Order(StringComparer.CurrentCultureIgnoreCase).ToList();
            // Hidden extensions are compared without regard to case, so ".zip" also hides "A.ZIP",
            // but filter patterns are matched as written: "*.pdf" alone does not admit "CV.PDF".
            // PdfDocument.Filter lists both spellings for that reason.
            var filter = request.SelectedFilter;
            var files = dir.EnumerateFiles()
                .Where(f => !f.Name.StartsWith('.'))
                .Where(f => !request.HiddenExtensions.Contains(f.Extension, StringComparer.OrdinalIgnoreCase))
                .Where(f => filter.Matches(f.Name))
                .Select(f => f.Name).Order(StringComparer.CurrentCultureIgnoreCase).ToList();
            return (folders, files);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or System.Security.SecurityException)
        {
            return ([], []);
        }
    }

    private sealed class PickerWindow : Behaviour
    {
        /// <summary>
        /// Continuations run asynchronously, so code awaiting the pick does not run inside Close
        /// before the window has been destroyed.
        /// </summary>
        public readonly TaskCompletionSource<FilePickResult> Answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private FilePickRequest _request = null!;
        private string _folder = "/";
        private string? _chosen;
        private Text _folderText = null!;
        private Text _chosenText = null!;
        private VerticalLayout _list = null!;
        private Button _load = null!;

        /// <summary>
        /// Must follow AddComponent at once: the fields marked null! have no value until this has
        /// run.
        /// </summary>
        public void Build(FilePickRequest request, string folder)
        {
            _request = request;
            var backdrop = Widgets.Panel(Owner, WindowName, Widgets.DimColor);
            backdrop.BlocksPointer = true;
            var card = Widgets.Card(backdrop.Owner, "Window");
            // The rows below are placed by fixed offsets within this 1600 high card. The list runs
            // from 360 to 1240 and the selection line starts at 1264, so changing one height means
            // moving what follows it.
            card.Place(new Vector2(0.5f, 0.5f), 0, 0, CanvasViewport.Width - (2 * Theme.Margin), 1600);

            Widgets.Text(card.Owner, "Title", request.Title, Theme.Title).TopStretch(Theme.Margin, 80, Theme.Margin, Theme.Margin);
            _folderText = Widgets.Text(card.Owner, FolderName, "", Theme.Caption, Theme.Slate);
            _folderText.Wrap = false;
            _folderText.TopStretch(144, 56, Theme.Margin, Theme.Margin);

            var nav = Widgets.Row(card.Owner, "FilePickerNavigation", Theme.ButtonHeight);
            nav.Owner.GetComponent<UIElement>()!.TopStretch(216, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
            // GetDirectoryName turns "/home/ana/Downloads" into "/home/ana" and returns null for
            // "/", in which case the root is simply opened again.
            Widgets.Button(nav.Owner, UpName, "Up a folder", ButtonStyle.Secondary).Clicked += () => Open(Path.GetDirectoryName(_folder) ?? _folder);
            Widgets.Button(nav.Owner, HomeName, "Home", ButtonStyle.Secondary).Clicked +=
                () => Open(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } h ? h : "/");

            var frame = Widgets.Panel(card.Owner, "FilePickerListFrame", Theme.OffWhite);
            frame.CornerRadius = Theme.Radius;
            frame.ClipsChildren = true;
            frame.TopStretch(360, 880, Theme.Margin, Theme.Margin);
            _list = Widgets.ScrollView(frame.Owner, ListName, Theme.Grid, Padding.All(Theme.Grid * 2));

            _chosenText = Widgets.Text(card.Owner, ChosenName, "No file selected", Theme.Body, Theme.Navy);
            _chosenText.Wrap = false;
            _chosenText.TopStretch(1264, 64, Theme.Margin, Theme.Margin);

            var buttons = Widgets.Row(card.Owner, "FilePickerButtons", Theme.ButtonHeight);
            buttons.Owner.GetComponent<UIElement>()!.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
            Widgets.Button(buttons.Owner, CancelName, "Cancel", ButtonStyle.Secondary).Clicked += () => Close(null);
            _load = Widgets.Button(buttons.Owner, LoadName, request.ConfirmLabel);
            // Reads _chosen at the time of the click. Open keeps the button disabled until Select
            // has set a path, because a null here would count as a cancel.
            _load.Clicked += () => Close(_chosen);
            // Comes last because Open writes to both texts, the list and the load button, which
            // all have to exist by now.
            Open(folder);
        }

        private void Open(string folder)
        {
            // Made absolute so that going up works on a full path and the results are full paths,
            // even if the start folder was given as a relative one.
            _folder = Path.GetFullPath(folder);
            // The selection belongs to the folder just left, so it is cleared together with its
            // text and the button; otherwise a file no longer listed could be loaded.
            _chosen = null;
            _folderText.Value = _folder;
            _chosenText.Value = "No file selected";
            _load.Interactable = false;
            // Loops over a copy, so destroying the children cannot disturb the collection being
            // walked.
            foreach (var child in _list.Owner.Children.ToArray()) child.Destroy();

            var (folders, files) = List(_folder, _request);
            int i = 0;
            foreach (var f in folders)
            {
                // Combined now rather than in the handler, since _folder changes with later
                // navigation. Each iteration has its own variable, so each button keeps its own
                // path.
                var path = Path.Combine(_folder, f);
                Entry(i++, f + "/", ButtonStyle.Secondary).Clicked += () => Open(path);
            }
            foreach (var f in files)
            {
                var path = Path.Combine(_folder, f);
                Entry(i++, f, ButtonStyle.Secondary).Clicked += () => Select(path);
            }
            // The counter spans both loops, so zero means neither a folder nor an admitted file
            // was found, or that the folder could not be read.
            if (i == 0)
            {
                var empty = Widgets.Text(_list.Owner, EmptyName, "Nothing here to open or load", Theme.Body, Theme.Slate, TextAlign.Center);
                empty.Size = new Vector2(empty.Size.X, 120);
            }
        }

        private Button Entry(int index, string caption, ButtonStyle style)
        {
            var b = Widgets.Button(_list.Owner, EntryPrefix + index, caption, style);
            b.Size = new Vector2(b.Size.X, 104);
            // Relies on Widgets.Button giving its owner a child named "Caption" with a Text on it;
            // without one this line throws.
            var label = b.Owner.Find("Caption")!.GetComponent<Text>()!;
            label.Align = TextAlign.Start;
            label.Wrap = false;
            return b;
        }

        private void Select(string path)
        {
            _chosen = path;
            _chosenText.Value = Path.GetFileName(path);
            _load.Interactable = true;
        }

        private void Close(string? path)
        {
            // The answer has to be set before the owner is destroyed: OnDestroy tries to set a
            // cancel, and only the first result counts. In the other order a chosen file would be
            // reported as cancelled.
            Answer.TrySetResult(path is null ? FilePickResult.Cancelled(Name) : new FilePickResult([path], Name));
            Owner.Destroy();
        }

        protected override void Update()
        {
            if (!Engine.Input.BackReleased) return;
            // Consumed before closing, so that the same key release is not also taken as a back
            // step by whatever lies behind the window.
            Engine.Input.ConsumeBack();
            Close(null);
        }

        // A scene change takes the window with it: that is a cancel, never a task left waiting.
        protected override void OnDestroy() => Answer.TrySetResult(FilePickResult.Cancelled(Name));
    }
}
