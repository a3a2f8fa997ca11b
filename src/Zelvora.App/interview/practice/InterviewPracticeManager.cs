using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Interview.Recording;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Interview.Practice;

/// <summary>
/// The practice interview: choose a category and an interview, read the instructions, then answer each question on
/// camera with 7 s to read and 90 s to answer, review the answer, retry it, go on, upload it and share it. The
/// question flow is the one it shares with the partner edition; the screens come from the scene template.
/// </summary>
public sealed partial class InterviewPracticeManager : PracticeFlowController, IStatusOverlay
{
    public static InterviewPracticeManager? Instance;

    public SceneObject InterviewSelectionScreen = null!;
    public Dropdown Category_DropDown = null!;
    public Dropdown Sub_Category_DropDown = null!;
    public SceneObject GoForInterview = null!;

    public List<string> CategoryList = new();
    public List<string> SubCategoryList = new();

    public GetInterviewCategoryResponse GetInterviewCategoryResponseInstance = new();
    public GetInterviewListRequest GetInterviewListRequestInstance = new();
    public GetInterviewListResponse GetInterviewListResponseInstance = new();
    public Upload_Interview_Request Upload_Interview_Request_Instance = new();

    /// <summary>The busy panel and the banner; the recording pipeline takes this controller's one base class.</summary>
    public PracticeStatusOverlay StatusOverlay = null!;

    public InterviewPracticeManager()
        : base(RecordingProfile.Practice)
    {
    }

    public SceneObject LoadingScreen => StatusOverlay.LoadingScreen;
    public NotificationBanner NotificationManagerInstance => StatusOverlay.NotificationManagerInstance;
    public Zelvora.Engine.UI.BannerAnimator NotificationAnimator => StatusOverlay.NotificationAnimator;
    public Text NotificationText => StatusOverlay.NotificationText;

    protected override IStatusOverlay Status => this;

    protected override void Awake()
    {
        if (!LongLivedService.IsPresent(SocialLoginManager.Instance, Engine)) Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        Instance = this;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        var link = PendingLink.Of(Engine);
        if (string.IsNullOrEmpty(link.LinkData))
        {
            GetInterviewCetagories();
            return;
        }
        if (link.CategoryData is { Length: 2 } parts)
        {
            ShowLoadingScreen();
            RequestQuestions(UserId, parts[0]);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        base.OnDestroy();
    }

    public void ShowLoadingScreen() => StatusOverlay.ShowLoadingScreen();

    public void HideLoadingScreen() => StatusOverlay.HideLoadingScreen();

    public void OpenNotification(string msg, int length, BannerTone tone = BannerTone.Notice) => StatusOverlay.OpenNotification(msg, length, tone);

    public override void ReloadPracticeInterviewScene() => Engine.Scenes.Load(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);

    public override void GoToMainMenu() => Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);
}
