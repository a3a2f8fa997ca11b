/*
 * Holds the object names for the library's screens, lists and buttons in one place, so that the
 * code that builds them and the code that looks them up cannot drift apart.
 */
namespace Zelvora.App.Scenes.MainMenu.Library;

/// <summary>The names of the video library's objects, which tests and the inspector find them by.</summary>
public static class LibraryNames
{
    public const string InterviewCategoryScreen = "InterviewCategoryScreen";
    public const string InterviewSubCategoryScreen = "InterviewSubCategoryScreen";
    public const string InterviewSubCategoryVideoScreen = "InterviewSubCategoryVideoScreen";
    public const string VideoCV_VideoListScreen = "VideoCV_VideoListScreen";
    /// <summary>
    /// The value carries a "Library" prefix that the constant lacks, so a search by name must use
    /// the constant and not its spelling.
    /// </summary>
    public const string VideoPlayerScreen = "LibraryVideoPlayerScreen";
    public const string NoVideoScreen = "NoVideoScreen";
    /// <summary>
    /// Here too constant and value differ: the object is called NoVideoScreenClose.
    /// </summary>
    public const string NoVideoBackButton = "NoVideoScreenClose";
    /// <summary>
    /// The four content parents name the scrolling columns that hold the rows, not the screens
    /// around them.
    /// </summary>
    public const string CategoryContentParent = "CategoryContentParent";
    public const string SubCategoryContentParent = "SubCategoryContentParent";
    public const string SubCategoryVideoContentParent = "SubCategoryVideoContentParent";
    public const string VideoCV_ContentParent = "VideoCV_ContentParent";
    public const string PracticeInterview_MultiShareButton = "PracticeInterview_MultiShareButton";
    public const string PracticeInterview_MultiDeleteButton = "PracticeInterview_MultiDeleteButton";
    public const string VideoCV_MultiShareButton = "VideoCV_MultiShareButton";
    public const string VideoCV_MultiDeleteButton = "VideoCV_MultiDeleteButton";
    public const string VideoCV_UploadButton = "VideoCV_UploadButton";
    /// <summary>
    /// This name and the next repeat in each video row, so look them up within one row.
    /// </summary>
    public const string PlayAreaName = "PlayArea";
    public const string SelectName = "Select";
    public const string LibraryPicture = "LibraryPicture";
    public const string LibraryControls = "LibraryPlayerControls";
    public const string ShareVideoButton = "LibraryShareButton";
    public const string FullScreenButton = "LibraryFullScreenButton";
    public const string VideoTitle = "LibraryVideoTitle";
    public const string FeedbackButton = "LibraryFeedbackButton";
}
