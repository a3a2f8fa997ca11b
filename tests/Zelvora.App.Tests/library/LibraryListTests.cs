/*
 * Exercises the library's lists of video CVs and practice answers through a headless app whose
 * data folder each test fills first. Practice answers are reached in three levels, category,
 * interview and answer, while video CVs have a single list. Tests open a level by tapping its row
 * or by calling the manager with an index, then compare the shown rows with the manager's own
 * lists, the files on disk and the recorded shares. Rows carry their file's path as their name,
 * which ties what is on the screen to what is on disk.
 */
using Zelvora.App.Library;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.Library.LibraryNames;

namespace Zelvora.App.Tests.Library;

public sealed class LibraryListTests
{
    /// <summary>
    /// A row with more than one child has its opening part first and its select toggle second, so
    /// the tap goes to child 0. A row with fewer children is tapped itself.
    /// </summary>
    private static void Tap(LibraryApp app, SceneObject row) => Click(app, (row.ChildCount > 1 ? row.GetChild(0) : row).GetComponent<UIElement>()!);

    // Rows are placed at the next layout: one frame first, then the click lands where the row is.
    private static void Click(LibraryApp app, UIElement e)
    {
        app.App.Host.Advance(1.0 / 60);
        app.H.ClickAt(new System.Numerics.Vector2(e.Rect.CenterX, e.Rect.CenterY));
    }

    /// <summary>
    /// Counts active rows only, so index 0 is the first row the user sees, even if hidden rows come
    /// before it.
    /// </summary>
    private static SceneObject Row(SceneObject list, int shown) => list.Children.Where(r => r.ActiveSelf).ElementAt(shown);

    [Fact]
    public void Video_cvs_are_listed_newest_first_and_the_upload_button_shows_only_for_them()
    {
        // The older recording is written first, so the expected order cannot come from the order
        // of writing. The text file must not be listed, and the practice answer serves the second
        // half of the test.
        using var app = new LibraryApp("VideoCV/Video_2020_12_31_23_59_59.mp4", "VideoCV/Video_2021_01_01_00_00_00.mp4", "VideoCV/notes.txt",
            "Practice_Interview/General/Lead/Tell_us_about_yourselfOct_19_18_42_48.mp4");
        var library = app.Library;

        library.OpenVideoCV_VideoListScreen();
        Assert.Equal(["Video_2021_01_01_00_00_00.mp4", "Video_2020_12_31_23_59_59.mp4"], app.Rows(library.VideoCV_ContentParent));
        // The row's name is the full path; GetFullPath evens out its form before the comparison.
        Assert.Equal(Path.Combine(app.Data, "VideoCV") + "/Video_2021_01_01_00_00_00.mp4", Path.GetFullPath(Row(library.VideoCV_ContentParent, 0).Name));
        Assert.Contains("#### VideoCVPath :" + app.Data + "/VideoCV/", app.App.Host.LogLines);

        Tap(app, Row(library.VideoCV_ContentParent, 0));
        Assert.True(app.H.IsShown(VideoPlayerScreen));
        Assert.True(app.H.IsShown(VideoCV_UploadButton));
        Assert.EndsWith("Video_2021_01_01_00_00_00.mp4", library.VideoPath);

        app.H.Click(VideoPlayerScreen + "Back");
        Assert.True(app.H.IsShown(VideoCV_VideoListScreen));
        // The first Back led from the player to the list; this one leaves the list, so that the
        // practice answers can be opened.
        app.H.Click(VideoCV_VideoListScreen + "Back");
        library.OpenCategoryScreen();
        Tap(app, Row(library.CategoryContentParent, 0));
        Tap(app, Row(library.SubCategoryContentParent, 0));
        Tap(app, Row(library.SubCategoryVideoContentParent, 0));
        Assert.True(app.H.IsShown(VideoPlayerScreen));
        // The same player screen serves both lists, so the button must go away again after a video
        // CV has shown it.
        Assert.False(app.H.IsShown(VideoCV_UploadButton));
    }

    [Fact]
    public void Missing_and_empty_folders_give_the_empty_screen_an_empty_interview_list_and_an_empty_answer_list()
    {
        // The block ends this app before the next is built, since Library reads one static
        // instance.
        using (var none = new LibraryApp())
        {
            none.Library.OpenCategoryScreen();
            Assert.True(none.H.IsShown(NoVideoScreen));
            none.H.Click(NoVideoBackButton);
            none.Library.OpenVideoCV_VideoListScreen();
            Assert.True(none.H.IsShown(NoVideoScreen));
            Assert.False(none.H.IsShown(VideoCV_VideoListScreen));
        }

        // Names ending in a slash become folders without files. An empty VideoCV folder must lead
        // to the same screen as a missing one.
        using var app = new LibraryApp("Practice_Interview/Healthcare/", "Practice_Interview/General/Lead/", "VideoCV/");
        var library = app.Library;
        library.OpenVideoCV_VideoListScreen();
        Assert.True(app.H.IsShown(NoVideoScreen));
        app.H.Click(NoVideoBackButton);

        library.OpenCategoryScreen();
        // Sorted here, so the test does not rely on the order in which categories are listed.
        Assert.Equal(["General", "Healthcare"], app.Rows(library.CategoryContentParent).Order());
        // The call takes the position in the category list as text. It is looked up by folder name
        // because that position is not fixed by this test.
        library.OnClickCategoryItem(library.CategoryClassList.FindIndex(c => c.CategoryDirectoryName == "Healthcare").ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(app.Rows(library.SubCategoryContentParent));
        // Practice folders that exist but are empty open their own list with an empty label,
        // unlike a missing practice folder, which leads to the shared empty screen.
        Assert.True(app.H.IsShown("SubCategoryEmpty"));

        app.H.Click(InterviewSubCategoryScreen + "Back");
        library.OnClickCategoryItem(library.CategoryClassList.FindIndex(c => c.CategoryDirectoryName == "General").ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(["Lead"], app.Rows(library.SubCategoryContentParent));
        Tap(app, Row(library.SubCategoryContentParent, 0));
        Assert.Empty(app.Rows(library.SubCategoryVideoContentParent));
        Assert.True(app.H.IsShown("SubCategoryVideoEmpty"));
        Assert.Equal("Lead", library.TopicName.Value);
    }

    [Fact]
    public void A_category_whose_name_held_a_slash_is_listed_whole_with_its_answers_and_nothing_on_disk_moves()
    {
        // The last folder is the interview and everything above it, up to Practice_Interview, is
        // the category. R/D/Lab/Deep/Nested_answer.mp4 thus gives category "R/D/Lab" and interview
        // "Deep".
        using var app = new LibraryApp(
            "Practice_Interview/Sales/Marketing/Sales___Marketing_Lead/Why_this_jobOct_19_18_42_48.mp4",
            "Practice_Interview/Sales/Account_Manager/Tell_us_about_yourselfOct_19_18_40_00.mp4",
            "Practice_Interview/R/D/Lab/Deep/Nested_answer.mp4");
        var categories = app.Library.CategoryClassList.ToDictionary(c => c.CategoryDirectoryName);

        // Marketing lies inside Sales as well, but holds an interview folder and no answers of its
        // own, so it must not appear as an interview of Sales.
        Assert.Equal(["Account_Manager"], categories["Sales"].SubCategoryClassList.Select(i => i.SubCategoryDirectoryName));
        var nested = Assert.Single(categories["Sales/Marketing"].SubCategoryClassList);
        Assert.Equal("Sales___Marketing_Lead", nested.SubCategoryDirectoryName);
        Assert.Equal(["Why_this_jobOct_19_18_42_48.mp4"], nested.SubCategoryClassVideoList.Select(v => v.VideoName));
        Assert.Equal(["Nested_answer.mp4"], categories["R/D/Lab"].SubCategoryClassList.Single().SubCategoryClassVideoList.Select(v => v.VideoName));
        // The grouping exists in the lists alone; the file must still be where it was written.
        Assert.True(File.Exists(Path.Combine(app.Data, "Practice_Interview/Sales/Marketing/Sales___Marketing_Lead/Why_this_jobOct_19_18_42_48.mp4")));
    }

    [Fact]
    public void Selecting_shows_the_buttons_until_the_last_is_cleared_and_shares_in_selection_order_with_the_interviews_name()
    {
        using var app = new LibraryApp(
            "Practice_Interview/Sales_&_Marketing/Sales___Marketing_Lead/a.mp4",
            "Practice_Interview/Sales_&_Marketing/Sales___Marketing_Lead/b.mp4",
            "Practice_Interview/Sales_&_Marketing/Sales___Marketing_Lead/c.mp4");
        var library = app.Library;
        library.OpenCategoryScreen();
        library.OnClickCategoryItem("0");
        library.OnClickSubCategoryItem(0);
        var rows = library.SubCategoryVideoContentParent.Children.Where(r => r.ActiveSelf).ToList();
        // Child 1 of an answer row is its select toggle. The rows are captured once, so the
        // indexes keep their meaning through the clicks.
        Toggle Select(int i) => rows[i].GetChild(1).GetComponent<Toggle>()!;

        Click(app, Select(2));
        Click(app, Select(0));
        Assert.True(app.H.IsShown(PracticeInterview_MultiShareButton) && app.H.IsShown(PracticeInterview_MultiDeleteButton));
        // Clears one of two selections, so the buttons must stay; they go only when row 0 is
        // cleared as well.
        Click(app, Select(2));
        Assert.True(app.H.IsShown(PracticeInterview_MultiShareButton));
        Click(app, Select(0));
        Assert.False(app.H.IsShown(PracticeInterview_MultiShareButton) || app.H.IsShown(PracticeInterview_MultiDeleteButton));

        // Row 1 is picked before row 0, so a share in list order would give a different result
        // from one in selection order.
        Click(app, Select(1));
        Click(app, Select(0));
        app.H.Click(PracticeInterview_MultiShareButton);
        var shared = Assert.Single(app.App.Shares.Shared);
        // The interview's folder name is sent as it stands, with its underscores.
        Assert.Equal(("Zelvora", "Sales___Marketing_Lead"), (shared.Subject, shared.Text));
        Assert.Equal([rows[1].Name, rows[0].Name], shared.Files);
    }

    [Fact]
    public void Deleting_removes_the_files_and_rows_keeps_the_folders_and_a_later_selection_shares_only_itself()
    {
        using var app = new LibraryApp(
            "Practice_Interview/General/Lead/a.mp4", "Practice_Interview/General/Lead/b.mp4", "Practice_Interview/General/Lead/c.mp4",
            "VideoCV/Video_2021_01_01_00_00_00.mp4");
        var library = app.Library;
        library.OpenCategoryScreen();
        library.OnClickCategoryItem("0");
        library.OnClickSubCategoryItem(0);
        var rows = library.SubCategoryVideoContentParent.Children.Where(r => r.ActiveSelf).ToList();
        // Paths are copied before the deletion, so the checks do not depend on rows that are about
        // to go.
        var paths = rows.Select(r => r.Name).ToList();
        Click(app, rows[0].GetChild(1).GetComponent<UIElement>()!);
        Click(app, rows[2].GetChild(1).GetComponent<UIElement>()!);
        app.H.Click(PracticeInterview_MultiDeleteButton);
        app.App.Host.Advance(0.1);

        Assert.False(File.Exists(paths[0]) || File.Exists(paths[2]));
        Assert.True(File.Exists(paths[1]));
        Assert.Equal([PracticeTree.NameOf(paths[1])], app.Rows(library.SubCategoryVideoContentParent));
        Assert.False(app.H.IsShown(PracticeInterview_MultiDeleteButton));
        // The manager's list must shrink along with the rows, because opening an answer goes by
        // its position there.
        Assert.Equal([paths[1]], library.CategoryClassList[0].SubCategoryClassList[0].SubCategoryClassVideoList.Select(v => v.VideoPath));

        var left = library.SubCategoryVideoContentParent.Children.Single(r => r.ActiveSelf);
        Tap(app, left);
        Assert.Equal(paths[1], library.VideoPath);
        app.H.Click(VideoPlayerScreen + "Back");
        // Looked up again after the return from the player, so the test does not rely on the same
        // row object still being shown.
        left = library.SubCategoryVideoContentParent.Children.Single(r => r.ActiveSelf);
        Click(app, left.GetChild(1).GetComponent<UIElement>()!);
        app.H.Click(PracticeInterview_MultiShareButton);
        // If the deleted rows had stayed in the selection, their paths would be shared here too.
        Assert.Equal([paths[1]], app.App.Shares.Shared.Single().Files);
        app.H.Click(PracticeInterview_MultiDeleteButton);
        app.App.Host.Advance(0.1);
        Assert.True(app.H.IsShown("SubCategoryVideoEmpty"));
        // An interview outlives its last answer, which is why Lead is still listed after the
        // reload below.
        Assert.True(Directory.Exists(Path.Combine(app.Data, "Practice_Interview/General/Lead")));

        library.HideAllScreens();
        library.OpenVideoCV_VideoListScreen();
        Click(app, library.VideoCV_ContentParent.Children.Single(r => r.ActiveSelf).GetChild(1).GetComponent<UIElement>()!);
        app.H.Click(VideoCV_MultiDeleteButton);
        app.App.Host.Advance(0.1);
        // Deleting the last video CV leaves the user on the list with an empty label. The separate
        // empty screen appears only when the list is opened anew, as at the end of this test.
        Assert.True(app.H.IsShown(VideoCV_VideoListScreen));
        Assert.True(app.H.IsShown("VideoCV_Empty"));

        // Reads the disk again, so the remaining checks show what the deletions left there and not
        // what the lists held in memory.
        app.Reload();
        app.Library.OpenCategoryScreen();
        app.Library.OnClickCategoryItem("0");
        Assert.Equal(["Lead"], app.Rows(app.Library.SubCategoryContentParent));
        app.Library.HideAllScreens();
        app.Library.OpenVideoCV_VideoListScreen();
        Assert.True(app.H.IsShown(NoVideoScreen));
    }

    /// <summary>
    /// The shared text depends on the list the video was opened from: a fixed caption for video
    /// CVs, the interview's folder name for answers.
    /// </summary>
    [Theory]
    [InlineData(true, "My Video CV")]
    [InlineData(false, "Sales___Marketing_Lead")]
    public void Sharing_the_open_video_sends_its_file_with_the_lists_text(bool videoCv, string text)
    {
        using var app = new LibraryApp("VideoCV/Video_2021_01_01_00_00_00.mp4", "Practice_Interview/Sales/Sales___Marketing_Lead/a.mp4");
        var library = app.Library;
        if (videoCv)
        {
            library.OpenVideoCV_VideoListScreen();
            library.OnClickVideoCV_VideoItem(0);
        }
        else
        {
            library.OpenCategoryScreen();
            // Position 0 is certain at each level here, as there is one category with one
            // interview and one answer.
            library.OnClickCategoryItem("0");
            library.OnClickSubCategoryItem(0);
            library.OnClickSubCategoryVideoItem(0);
        }
        app.H.Click(ShareVideoButton);
        var shared = Assert.Single(app.App.Shares.Shared);
        Assert.Equal(("Zelvora", text, library.VideoPath), (shared.Subject, shared.Text, shared.Files.Single()));
    }

    [Fact]
    public void Uploading_a_stored_video_cv_hands_its_path_to_the_video_cv_scene()
    {
        using var app = new LibraryApp("VideoCV/Video_2021_01_01_00_00_00.mp4");
        try
        {
            app.Library.OpenVideoCV_VideoListScreen();
            app.Library.OnClickVideoCV_VideoItem(0);
            // Read before the click, which leaves the scene this library belongs to.
            var path = app.Library.VideoPath;
            app.H.Click(VideoCV_UploadButton);
            app.App.Host.Advance(0.1);
            Assert.Equal((true, path), (App.Core.ZLV_Backend.IsUploadFromDashboard, App.Core.ZLV_Backend.VideoLocalPath));
            Assert.Equal(App.Core.ZLV_Backend.CREATE_VIDEO_CV_SCENE, app.App.Host.Engine.Scenes.ActiveSceneName);
        }
        finally
        {
            // Both values are static and would outlive this app, so they are reset even when an
            // assertion fails; otherwise a later test could start as if an upload had been asked
            // for.
            App.Core.ZLV_Backend.IsUploadFromDashboard = false;
            App.Core.ZLV_Backend.VideoLocalPath = "";
        }
    }
}
