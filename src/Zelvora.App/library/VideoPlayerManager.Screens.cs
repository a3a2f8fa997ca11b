/*
 * Builds the library's list screens and takes the user from categories to interviews to videos, or
 * straight to the video CV list. Each open method clears the old rows, clones an inactive template
 * per entry and wires the row's click to a handler that stores the selected index and opens the
 * next screen. Those stored indexes are the shared state: SelectedInterview and the player screen
 * read them without range checks, so a selection must be made before the screen that depends on it
 * opens. Video rows also feed the share and delete selection through their toggles.
 */
using System.Globalization;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Library;

public sealed partial class VideoPlayerManager
{
    public void OpenCategoryScreen()
    {
        if (!DoesPracticeVideoExist)
        {
            // Shown over whatever is open, since no screen is hidden on this path.
            NoVideoScreen.SetActive(true);
            return;
        }
        HideAllScreens();
        InterviewCategoryScreen.SetActive(true);
        // The player, share and delete code branches on this value to choose between the practice
        // lists and the video CV list.
        InterviewType = PracticeInterview;
        ClearRows(CategoryContentParent);
        for (int i = 0; i < CategoryClassList.Count; i++)
        {
            var index = i.ToString(CultureInfo.InvariantCulture);
            var row = AddRow(CategoryContentParent, CategoryElement, CategoryClassList[i].CategoryDirectoryName);
            row.GetComponent<Button>()!.Clicked += () => OnClickCategoryItem(index);
        }
    }

    /// <summary>Selects the category at <paramref name="ItemIndex"/> (decimal text) and opens its interviews.</summary>
    public void OnClickCategoryItem(string ItemIndex)
    {
        // NumberStyles.None accepts digits only, so "-1" or " 1" fails to parse and only the upper
        // bound needs a check.
        if (!int.TryParse(ItemIndex, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= CategoryClassList.Count) return;
        SelectedCategoryIndex = index;
        OpenSubCategoryScreen();
    }

    public void OpenSubCategoryScreen()
    {
        HideAllScreens();
        InterviewSubCategoryScreen.SetActive(true);
        var category = CategoryClassList[SelectedCategoryIndex];
        SubCategoryName.Value = category.CategoryDirectoryName;
        ClearRows(SubCategoryContentParent);
        for (int j = 0; j < category.SubCategoryClassList.Count; j++)
        {
            // A for loop has one variable shared by all its closures; without this copy, each row
            // would pass the final j, which equals Count.
            int at = j;
            var row = AddRow(SubCategoryContentParent, SubCategoryElement, category.SubCategoryClassList[j].SubCategoryDirectoryName);
            row.GetComponent<Button>()!.Clicked += () => OnClickSubCategoryItem(at);
        }
        SubCategoryEmpty.SetActive(category.SubCategoryClassList.Count == 0);
    }

    public void OnClickSubCategoryItem(int ItemIndex)
    {
        SelectedSubCategoryIndex = ItemIndex;
        OpenSubCategoryVideoScreen();
    }

    /// <summary>
    /// Also runs on the way back from the player, so the rows are rebuilt and an earlier selection
    /// is dropped.
    /// </summary>
    public void OpenSubCategoryVideoScreen()
    {
        HideAllScreens();
        // The selection refers to rows that are about to be destroyed, so both lists are emptied
        // and the buttons hidden along with them.
        VideoShareList.Clear();
        MultiDeleteList.Clear();
        PracticeInterview_MultiShareButton.SetActive(false);
        PracticeInterview_MultiDeleteButton.SetActive(false);
        InterviewSubCategoryVideoScreen.SetActive(true);
        var interview = SelectedInterview;
        TopicName.Value = interview.SubCategoryDirectoryName;
        ClearRows(SubCategoryVideoContentParent);
        var videos = interview.SubCategoryClassVideoList;
        foreach (var video in videos)
        {
            var path = video.VideoPath;
            // By path, not by the position at build time: a delete moves the rows after it up.
            AddVideoRow(SubCategoryVideoContentParent, SubCategoryVideoElement, video.VideoName, path, () => OnClickSubCategoryVideoItem(videos.FindIndex(v => v.VideoPath == path)));
        }
        ShowEmptyNotes();
    }

    public void OnClickSubCategoryVideoItem(int ItemIndex)
    {
        // FindIndex gives -1 when the row's path has left the list, and that stops here. After the
        // first of three videos is deleted, the last row arrives as 1, not 2.
        if (ItemIndex < 0 || ItemIndex >= SelectedInterview.SubCategoryClassVideoList.Count) return;
        SelectedSubCategoryVideoIndex = ItemIndex;
        OpenVideoPlayerScreen();
    }

    public void OpenVideoCV_VideoListScreen()
    {
        if (!DoesVideoCVExist)
        {
            NoVideoScreen.SetActive(true);
            return;
        }
        VideoShareList.Clear();
        MultiDeleteList.Clear();
        InterviewType = VideoCV;
        VideoCV_VideoListScreen.SetActive(true);
        VideoCV_MultiShareButton.SetActive(false);
        VideoCV_MultiDeleteButton.SetActive(false);
        ClearRows(VideoCV_ContentParent);
        var list = VideoCV_Class_Instance.VideoCV_ElementList;
        foreach (var video in list)
        {
            var path = video.VideoPath;
            AddVideoRow(VideoCV_ContentParent, VideoCV_Element, video.VideoName, path, () => OnClickVideoCV_VideoItem(list.FindIndex(v => v.VideoPath == path)));
        }
        ShowEmptyNotes();
    }

    public void OnClickVideoCV_VideoItem(int ItemIndex)
    {
        if (ItemIndex < 0 || ItemIndex >= VideoCV_Class_Instance.VideoCV_ElementList.Count) return;
        SelectedVideo_Index = ItemIndex;
        OpenVideoPlayerScreen();
    }

    private Contracts.SubCategoryClass SelectedInterview => CategoryClassList[SelectedCategoryIndex].SubCategoryClassList[SelectedSubCategoryIndex];

    private void ShowEmptyNotes()
    {
        // The two count checks must come first: SelectedInterview would throw on an empty list,
        // and this also runs for the video CV screen, when no interview may have been selected.
        SubCategoryVideoEmpty.SetActive(CategoryClassList.Count > SelectedCategoryIndex
            && CategoryClassList[SelectedCategoryIndex].SubCategoryClassList.Count > SelectedSubCategoryIndex
            && SelectedInterview.SubCategoryClassVideoList.Count == 0);
        VideoCV_Empty.SetActive(VideoCV_Class_Instance.VideoCV_ElementList.Count == 0);
    }

    // Only the copies go: the inactive template stays for the next build.
    private static void ClearRows(SceneObject list)
    {
        // Iterates over a copy, so destroying rows cannot disturb the loop.
        foreach (var row in list.Children.ToArray())
        {
            if (row.ActiveSelf) row.Destroy();
        }
    }

    private static SceneObject AddRow(SceneObject list, SceneObject template, string name)
    {
        var row = template.Instantiate(list);
        row.Name = name;
        row.GetComponent<Button>()!.CaptionText!.Value = name;
        // The clone comes from an inactive template; switching it on shows it and marks it as a
        // row for ClearRows to remove.
        row.SetActive(true);
        return row;
    }

    /// <summary>A video row: its object name is the video's path, child 0 the play area, child 1 the selection toggle.</summary>
    private void AddVideoRow(SceneObject list, SceneObject template, string name, string path, Action play)
    {
        var row = template.Instantiate(list);
        // CheckSelectedVideos reads this name from the toggle's parent as the path to share or
        // delete, so the toggle must stay a direct child of the row.
        row.Name = path;
        var area = row.GetChild(0).GetComponent<Button>()!;
        area.CaptionText!.Value = name;
        area.Clicked += play;
        var toggle = row.GetChild(1).GetComponent<Toggle>()!;
        toggle.ValueChanged += _ => CheckSelectedVideos(toggle);
        row.SetActive(true);
        row.GetComponent<Interview.Upload.UploadStateLine>()?.Show(path);
    }
}
