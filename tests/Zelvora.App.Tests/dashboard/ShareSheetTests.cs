/*
 * Opens the share sheet on an empty canvas and presses its buttons, checking the clipboard, the
 * sheet's own captions and the desktop commands it would run. The launcher passed to the sheet
 * only records the tool and its arguments in _started, so no desktop program starts. Share
 * advances one frame after each request, so that the sheet is drawn before a test looks for its
 * buttons. Files are created in the host's folder.
 */
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.UI;
using Zelvora.Platform.Share;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>The desktop share sheet drawn in the app, with the desktop tools it starts recorded.</summary>
public sealed class ShareSheetTests : IDisposable
{
    private readonly AppHost _host = new();
    private readonly List<(string Tool, IReadOnlyList<string> Args)> _started = new();
    private readonly DesktopShareSheet _sheet;

    public ShareSheetTests()
    {
        _sheet = new DesktopShareSheet(_host.Engine, (tool, args) => _started.Add((tool, args)));
        // The sheet needs a scene to be drawn in; a bare canvas keeps other elements out of the
        // layout checks.
        _host.Harness.Start(scene => Widgets.Canvas(scene), "ShareTest");
    }

    public void Dispose() => _host.Dispose();

    private void Share(ShareRequest request)
    {
        _sheet.Share(request);
        _host.Advance(1.0 / 60);
    }

    /// <summary>
    /// The text is copied exactly, with its trailing space, while the link is cut out of it without
    /// that space.
    /// </summary>
    [Theory]
    [InlineData(DesktopShareSheet.CopyTextName, "Watch my CV https://zelvora.example/cv/ana ")]
    [InlineData(DesktopShareSheet.CopyLinkName, "https://zelvora.example/cv/ana")]
    public void Copying_puts_the_text_or_its_link_on_the_clipboard_and_says_so_on_its_button(string button, string copied)
    {
        Share(new ShareRequest("Zelvora", "Watch my CV https://zelvora.example/cv/ana "));
        Assert.Empty(_host.Harness.LayoutProblems());

        _host.Harness.Click(button);

        Assert.Equal(copied, _host.Harness.Clipboard.GetText());
        // The clipboard shows nothing of its own: the sheet stays and the button says it is done.
        Assert.True(_sheet.IsOpen);
        Assert.Equal(DesktopShareSheet.CopiedCaption, _host.Harness.Get<Button>(button).CaptionText!.Value);
        Assert.Equal(Icons.Check, _host.Harness.Get<Button>(button).IconElement!.Shape);
        _host.Harness.Click(DesktopShareSheet.CloseName);
        Assert.False(_sheet.IsOpen);
    }

    [Theory]
    [InlineData("Practise with me http://127.0.0.1:43123/l/AbCdEfGhIjKl", true)]
    [InlineData("http://localhost:5080/cv/ana", true)]
    [InlineData("http://[::1]:5080/cv/ana", true)]
    [InlineData("Practise with me https://zelvora.example/l/AbCdEfGhIjKl", false)]
    [InlineData("See 127.0.0.1 for details", false)]
    public void A_link_to_this_computer_only_comes_with_the_note_that_says_so(string text, bool noted)
    {
        Share(new ShareRequest("Zelvora", text));
        Assert.Equal(noted, _host.Harness.IsShown(DesktopShareSheet.LocalOnlyNoteName));
        Assert.Empty(_host.Harness.LayoutProblems());
    }

    [Fact]
    public void Mail_passes_subject_text_and_existing_files_each_after_its_option()
    {
        var file = Path.Combine(_host.Folder, "answer 1.mp4");
        File.WriteAllBytes(file, [1, 2, 3]);
        // The subject looks like an option and the body holds shell characters; both must arrive
        // unchanged as single arguments. Of the three files only the one that exists on disk is
        // attached.
        Share(new ShareRequest("--help me", "Body; $(rm -rf ~)", [file, Path.Combine(_host.Folder, "gone.mp4"), "relative.mp4"]));

        _host.Harness.Click(DesktopShareSheet.EmailName);

        var (tool, args) = Assert.Single(_started);
        Assert.Equal("xdg-email", tool);
        // Each value directly follows its own option, so "--help me" is read as the subject's
        // value.
        Assert.Equal(["--utf8", "--subject", "--help me", "--body", "Body; $(rm -rf ~)", "--attach", file], args);
    }

    /// <summary>
    /// The folder that holds the file is opened, not the file itself. An empty subject is accepted.
    /// </summary>
    [Fact]
    public void Files_can_be_shown_in_their_folder_and_a_text_without_a_link_offers_no_link_to_copy()
    {
        var file = Path.Combine(_host.Folder, "cv.mp4");
        File.WriteAllBytes(file, [1]);
        Share(new ShareRequest("", "no link here", [file]));

        Assert.False(_host.Harness.IsShown(DesktopShareSheet.CopyLinkName));
        _host.Harness.Click(DesktopShareSheet.ShowFilesName);
        var (tool, args) = Assert.Single(_started);
        Assert.Equal("xdg-open", tool);
        Assert.Equal([_host.Folder], args);
    }

    [Fact]
    public void With_no_file_manager_the_folder_is_shown_with_a_copy_button()
    {
        var file = Path.Combine(_host.Folder, "cv.mp4");
        File.WriteAllBytes(file, [1]);
        // This launcher also receives a callback for failure and calls it at once, which stands
        // for a desktop without a file manager. It needs its own sheet, since the shared one only
        // records.
        var sheet = new DesktopShareSheet(_host.Engine, (tool, args, failed) => failed());
        sheet.Share(new ShareRequest("", "my answer", [file]));
        _host.Advance(1.0 / 60);

        _host.Harness.Click(DesktopShareSheet.ShowFilesName);
        _host.Advance(0.1);
        Assert.True(_host.Harness.IsShown(AddressFallback.WindowName));
        // The fallback shows the same folder that would have been opened, and its copy button puts
        // exactly that on the clipboard.
        Assert.Equal(_host.Folder, _host.Harness.TextOf(AddressFallback.AddressName));
        _host.Harness.Click(AddressFallback.CopyName);
        Assert.Equal(_host.Folder, _host.Harness.Clipboard.GetText());
    }
}
