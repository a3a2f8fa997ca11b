/*
 * Drives the picker through a scene harness: a test starts a pick, runs a frame so that the window
 * can be used, clicks by object name, then looks at the returned task. The constructor builds a
 * small tree of files and an empty canvas scene, and both are fresh for each test. The pick task
 * stays open until a file is loaded or the window closes, so the tests that finish a pick await it
 * only after the step that ends it.
 */
using Zelvora.Engine.UI;
using Zelvora.Platform.Files;
using Zelvora.Testing;

namespace Zelvora.Platform.Tests.Files;

/// <summary>The app's own file picker over a real folder tree, clicked as a user would.</summary>
public sealed class InAppFilePickerTests : IDisposable
{
    private static readonly FilePickRequest Request = new("Load PDF File", "Load", [PdfDocument.Filter], [".zip", ".png", ".mp4"]);

    private readonly string _root = Directory.CreateTempSubdirectory("zelvora-picker-").FullName;
    private readonly SceneHarness _harness = new();

    public InAppFilePickerTests()
    {
        // Hidden names and other file types are here to be left out of the list; the upper-case
        // .PDF is here to be kept.
        Directory.CreateDirectory(Path.Combine(_root, "Letters"));
        Directory.CreateDirectory(Path.Combine(_root, ".hidden"));
        foreach (var f in new[] { "cv.pdf", "Old CV.PDF", "photo.png", "notes.txt", "archive.zip", ".secret.pdf", "Letters/cover.pdf" })
            File.WriteAllText(Path.Combine(_root, f), "%PDF-1.4\n");
        _harness.Start(scene => Widgets.Canvas(scene, "Canvas"), "PickerTest");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Captions come in child order, so comparing this list checks the sorting as well as the
    /// filtering.
    /// </summary>
    private List<string> Entries() => _harness.Find(InAppFilePicker.ListName + "/Content").Children
        .Where(c => c.Name.StartsWith(InAppFilePicker.EntryPrefix, StringComparison.Ordinal))
        .Select(c => _harness.TextOf(c.Name + "/Caption")).ToList();

    /// <summary>
    /// Looks the entry up by its caption and clicks it by its object name; an absent caption makes
    /// First throw.
    /// </summary>
    private void ClickEntry(string caption)
    {
        var entry = _harness.Find(InAppFilePicker.ListName + "/Content").Children
            .First(c => c.Name.StartsWith(InAppFilePicker.EntryPrefix, StringComparison.Ordinal) && _harness.TextOf(c.Name + "/Caption") == caption);
        _harness.Click(entry.Name);
    }

    [Fact]
    public async Task Folders_come_first_then_only_the_pdf_files_and_a_pick_in_a_subfolder_returns_its_path()
    {
        // The task is kept, not awaited: awaiting here would hold up the clicks that finish it.
        var pick = new InAppFilePicker(_harness.Engine, _root).PickFileAsync(Request);
        _harness.Frame();

        Assert.Equal(["Letters/", "cv.pdf", "Old CV.PDF"], Entries());
        Assert.Equal(_root, _harness.TextOf(InAppFilePicker.FolderName));
        Assert.False(_harness.Get<Button>(InAppFilePicker.LoadName).Interactable);
        Assert.Empty(_harness.LayoutProblems());

        ClickEntry("Letters/");
        Assert.Equal(["cover.pdf"], Entries());
        ClickEntry("cover.pdf");
        Assert.Equal("cover.pdf", _harness.TextOf(InAppFilePicker.ChosenName));
        // Choosing an entry only marks it; the Load button completes the pick.
        Assert.False(pick.IsCompleted);

        _harness.Click(InAppFilePicker.LoadName);
        Assert.True(pick.IsCompletedSuccessfully);
        Assert.Equal([Path.Combine(_root, "Letters", "cover.pdf")], (await pick).Paths);
        Assert.False(_harness.IsShown(InAppFilePicker.WindowName));
    }

    [Fact]
    public async Task Up_leaves_a_folder_and_cancel_the_back_key_or_a_scene_change_close_without_a_file()
    {
        // Starting in Letters leaves one level to climb to the root.
        var pick = new InAppFilePicker(_harness.Engine, Path.Combine(_root, "Letters")).PickFileAsync(Request);
        _harness.Frame();
        _harness.Click(InAppFilePicker.UpName);
        Assert.Equal(_root, _harness.TextOf(InAppFilePicker.FolderName));
        _harness.Click(InAppFilePicker.CancelName);
        Assert.True(pick.IsCompletedSuccessfully);
        Assert.False((await pick).WasChosen);

        var byKey = new InAppFilePicker(_harness.Engine, _root).PickFileAsync(Request);
        _harness.Frame();
        _harness.PressBack();
        Assert.False((await byKey).WasChosen);
        Assert.False(_harness.IsShown(InAppFilePicker.WindowName));

        var second = new InAppFilePicker(_harness.Engine, _root).PickFileAsync(Request);
        _harness.Frame();
        // A new scene takes the window away, and the open pick must then end as not chosen instead
        // of waiting for ever.
        _harness.Start(scene => Widgets.Canvas(scene, "Canvas"), "Elsewhere");
        Assert.True(second.IsCompletedSuccessfully);
        Assert.False((await second).WasChosen);
    }

    [Fact]
    public void A_folder_with_nothing_to_pick_says_so()
    {
        var empty = Directory.CreateDirectory(Path.Combine(_root, "Empty")).FullName;
        _ = new InAppFilePicker(_harness.Engine, empty).PickFileAsync(Request);
        _harness.Frame();

        Assert.Empty(Entries());
        Assert.Equal("Nothing here to open or load", _harness.TextOf(InAppFilePicker.EmptyName));
    }
}
