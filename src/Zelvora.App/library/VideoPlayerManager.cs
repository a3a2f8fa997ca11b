using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Video;

namespace Zelvora.App.Library;

/// <summary>
/// The video library beside the dashboard: the practice answers (category, interview, answers) and the video CVs,
/// newest first, read from the data folder once when the controller starts; the player screen; sharing, selecting
/// and deleting videos; and handing a stored video CV to the video CV scene for upload.
/// </summary>
public sealed partial class VideoPlayerManager : Behaviour
{
    public const string VideoCV = "VideoCV";
    public const string PracticeInterview = "PracticeInterview";

    public static VideoPlayerManager? Instance;

    public string PracticeInterviewDirectory = "";
    public List<CategoryClass> CategoryClassList = [];
    public bool DoesPracticeVideoExist;
    public string VideoCV_Directory = "";
    public VideoCV_Class VideoCV_Class_Instance = new();
    public bool DoesVideoCVExist;
    public string InterviewType = "";
    public int SelectedCategoryIndex, SelectedSubCategoryIndex, SelectedSubCategoryVideoIndex, SelectedVideo_Index;
    public string VideoPath = "";
    public List<string> VideoShareList = [];
    public List<SceneObject> MultiDeleteList = [];
    public VideoPlayer _videoPlayer = null!;
    public Button PlayBackButton = null!;
    public Text PlayBackButtonText = null!;

    /// <summary>The picture of the player screen, hidden until the open video's first picture is in.</summary>
    public RawImage VideoFrame = null!;

    public SceneObject InterviewCategoryScreen = null!;
    public SceneObject CategoryContentParent = null!;
    public SceneObject CategoryElement = null!;
    public SceneObject InterviewSubCategoryScreen = null!;
    public Text SubCategoryName = null!;
    public SceneObject SubCategoryContentParent = null!;
    public SceneObject SubCategoryElement = null!;
    public SceneObject InterviewSubCategoryVideoScreen = null!;
    public Text TopicName = null!;
    public SceneObject SubCategoryVideoContentParent = null!;
    public SceneObject SubCategoryVideoElement = null!;
    public SceneObject PracticeInterview_MultiShareButton = null!;
    public SceneObject PracticeInterview_MultiDeleteButton = null!;
    public SceneObject VideoCV_VideoListScreen = null!;
    public SceneObject VideoCV_ContentParent = null!;
    public SceneObject VideoCV_Element = null!;
    public SceneObject VideoCV_MultiShareButton = null!;
    public SceneObject VideoCV_MultiDeleteButton = null!;
    public SceneObject VideoPlayerScreen = null!;
    public Text VideoTitle = null!;
    public SceneObject VideoCV_UploadButton = null!;
    public SceneObject NoVideoScreen = null!;

    /// <summary>The note each list screen shows while it has no rows.</summary>
    public SceneObject SubCategoryEmpty = null!;
    public SceneObject SubCategoryVideoEmpty = null!;
    public SceneObject VideoCV_Empty = null!;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => BuildLists();

    /// <summary>Reads both lists from the data folder, after moving in any answer an earlier run left cut short.</summary>
    public void BuildLists()
    {
        var data = Engine.Folders.Data;
        PracticeInterviewDirectory = data + Interview.Recording.RecordingNames.PracticeRoot;
        RecoveredAnswers.Rescue(Engine.Folders.Cache, PracticeInterviewDirectory, Engine.Log);
        CategoryClassList = [];
        DoesPracticeVideoExist = PracticeTree.Read(PracticeInterviewDirectory, CategoryClassList);

        VideoCV_Directory = data + "/VideoCV/";
        Engine.Log.Info("#### VideoCVPath :" + VideoCV_Directory);
        VideoCV_Class_Instance = new VideoCV_Class();
        try
        {
            var files = Directory.Exists(VideoCV_Directory) ? PracticeTree.Videos(VideoCV_Directory).ToList() : [];
            DoesVideoCVExist = files.Count > 0;
            var list = VideoCV_Class_Instance.VideoCV_ElementList;
            foreach (var file in files) list.Add(new VideoCV_Element { VideoName = PracticeTree.NameOf(file), VideoPath = file });
            // Every name carries its recording's "yyyy_MM_dd_HH_mm_ss" stamp: descending by name is newest first.
            list.Sort((a, b) => string.Compare(a.VideoName, b.VideoName, StringComparison.CurrentCulture));
            list.Reverse();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void HideAllScreens()
    {
        InterviewCategoryScreen.SetActive(false);
        InterviewSubCategoryScreen.SetActive(false);
        InterviewSubCategoryVideoScreen.SetActive(false);
        VideoPlayerScreen.SetActive(false);
        VideoCV_VideoListScreen.SetActive(false);
    }

    /// <summary>Back to the dashboard from any library screen, the empty one included.</summary>
    public void CloseLibrary()
    {
        _videoPlayer.Stop();
        HideAllScreens();
        NoVideoScreen.SetActive(false);
    }
}
