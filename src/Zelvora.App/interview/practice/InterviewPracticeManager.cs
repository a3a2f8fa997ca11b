using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Interview.Recording;
using Zelvora.App.Interview.Upload;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Video;

namespace Zelvora.App.Interview.Practice;

/// <summary>
/// The practice interview: choose a category and an interview, read the instructions, then answer each question on
/// camera with 7 s to read and 90 s to answer, review the answer, retry it, go on, upload it and share it. The
/// recording itself is the shared pipeline this controller carries; the screens come from the scene template.
/// </summary>
public sealed partial class InterviewPracticeManager : RecordingController, IStatusOverlay
{
    public const int ReadingSeconds = 7;
    public const int AnsweringSeconds = 90;
    public const float QuestionScreenDelay = 2f;
    public const float ShowQuestionDelay = 0.5f;

    public static InterviewPracticeManager? Instance;

    public SceneObject InterviewSelectionScreen = null!;
    public Dropdown Category_DropDown = null!;
    public Dropdown Sub_Category_DropDown = null!;
    public SceneObject GoForInterview = null!;
    public SceneObject InstructionScreen = null!;
    public SceneObject NoDataAvailableScreen = null!;
    public SceneObject BGImage = null!;

    public List<string> CategoryList = new();
    public List<string> SubCategoryList = new();

    public SceneObject QuestionScreen = null!;
    public Text QuestionText = null!;
    public Text QuestionTimerText = null!;
    public Text AnswerTimer = null!;
    public SceneObject SkipButton = null!;

    /// <summary>The red recording badge over the preview, shown from the writer's start until the answer stops.</summary>
    public SceneObject RecordingIndicator = null!;

    public int CurrentQuestionIndex;
    public int QuestionTimerSeconds;
    public int CurrentQuestionAnswerLength;
    public bool IsSkiped;

    public SceneObject VideoPlayerScreen = null!;
    public VideoPlayer videoPlayer = null!;
    public RawImage VideoFrame = null!;
    public Button PlayBackButton = null!;
    public Text PlayBackButtonText = null!;
    public SceneObject NextQuestionButton = null!;

    /// <summary>The line that tells the user the last question is done.</summary>
    public SceneObject FinishedText = null!;
    public bool IsPreparedAlready;

    public AudioSource Mp3AudioSource = null!;
    public AudioClip? BestOfLuckClip;
    public AudioClip? CongratsClip;

    public SceneObject UploadRecordingButton = null!;
    public SceneObject UploadingPopUp = null!;
    public Text UploadingStatusText = null!;
    public Image UploadSliderImage = null!;
    public FirebaseStorageManager FirebaseStorageManagerInstance = null!;
    public string UploadProgress = "";

    public GetInterviewCategoryResponse GetInterviewCategoryResponseInstance = new();
    public GetInterviewListRequest GetInterviewListRequestInstance = new();
    public GetInterviewListResponse GetInterviewListResponseInstance = new();
    public GetInterviewQuestionRequest GetInterviewQuestionRequestInstance = new();
    public GetInterviewQuestionResponse GetInterviewQuestionResponseInstance = new();
    public Upload_Interview_Request Upload_Interview_Request_Instance = new();
    public Upload_Interview_Response Upload_Interview_Response_Instance = new();

    /// <summary>The busy panel and the banner; the recording pipeline takes this controller's one base class.</summary>
    public PracticeStatusOverlay StatusOverlay = null!;

    public CameraAsBackground CameraAsBackgroundInstance = null!;

    public InterviewPracticeManager()
        : base(RecordingProfile.Practice)
    {
    }

    public SceneObject LoadingScreen => StatusOverlay.LoadingScreen;
    public NotificationBanner NotificationManagerInstance => StatusOverlay.NotificationManagerInstance;
    public Zelvora.Engine.UI.BannerAnimator NotificationAnimator => StatusOverlay.NotificationAnimator;
    public Text NotificationText => StatusOverlay.NotificationText;

    private GetInterviewQuestionResponseQuestions[] Questions => GetInterviewQuestionResponseInstance.data.question;

    protected override string RecordingCategoryName => GetInterviewQuestionResponseInstance.data.category.name;
    protected override string RecordingInterviewName => GetInterviewQuestionResponseInstance.data.interview_name;
    protected override int RecordingQuestionIndex => CurrentQuestionIndex;
    protected override int RecordingQuestionCount => Questions.Length;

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
            RequestQuestions(parts[0]);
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

    public void CancelInterviewData() => VideoPlayerScreen.SetActive(true);

    public void ReloadPracticeInterviewScene() => Engine.Scenes.Load(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);

    public void GoToMainMenu() => Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);
}
