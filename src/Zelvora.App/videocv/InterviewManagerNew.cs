using System.Globalization;
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Interview.Recording;
using Zelvora.App.Interview.Upload;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Video;

namespace Zelvora.App.VideoCV;

/// <summary>
/// The video CV scene's controller: one continuous recording over three fixed CV questions, the review screen, the
/// career form and the scene's share control. Entered with a stored video in <see cref="ZLV_Backend.VideoLocalPath"/>
/// it records nothing and hands that video to the upload at once.
/// </summary>
public sealed partial class InterviewManagerNew : RecordingController, IStatusOverlay
{
    public static InterviewManagerNew? Instance;

    /// <summary>The CV questions; the packaged resource unless the scene assigns another text.</summary>
    public string VideoCV_Response = "";

    public GetInterviewQuestionRequest GetInterviewQuestionRequestInstance = new();
    public GetInterviewQuestionResponse GetInterviewQuestionResponseInstance = new();

    public int CurrentQuestionIndex;
    public int CurrentQuestionAnswerLength;
    public string VideoThumbPath = "";
    public bool IsPreparedAlready;

    public SceneObject BGImage = null!;
    public SceneObject QuestionScreen = null!;
    public Text QuestionText = null!;
    public Text QuestionNumberText = null!;
    public Text AnswerTimer = null!;
    public Text AnswerTimerCaption = null!;
    public SceneObject RecordingIndicator = null!;
    public SceneObject NoQuestionsScreen = null!;

    public SceneObject VideoPlayerScreen = null!;
    public VideoPlayer _videoPlayer = null!;
    public RawImage VideoFrame = null!;
    public Button PlayBackButton = null!;
    public Text PlayBackButtonText = null!;
    public Button PlayHereButton = null!;
    public Button UploadVideoButton = null!;

    public SceneObject UploadingPopUp = null!;
    public Text UploadingStatusText = null!;
    public Text UploadingTitleText = null!;
    public Image UploadSliderImage = null!;

    public VideoCvStatusOverlay StatusOverlay = null!;
    public CameraAsBackground CameraAsBackgroundInstance = null!;
    public FirebaseStorageManager FirebaseStorageManagerInstance = null!;

    public InterviewManagerNew()
        : base(RecordingProfile.VideoCv)
    {
    }

    public SceneObject LoadingScreen => StatusOverlay.LoadingScreen;
    public Text NotificationText => StatusOverlay.NotificationText;

    private static string UserId => ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture);

    private GetInterviewQuestionResponseQuestions[] Questions => GetInterviewQuestionResponseInstance.data.question;

    protected override void Awake()
    {
        // Loaded without the splash scene's services (a developer's --scene): there is no session to record for.
        if (!LongLivedService.IsPresent(SocialLoginManager.Instance, Engine)) GoToMainMenu();
        Instance = this;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        SetDropdownOptions();
        PendingLink.Clear(Engine);
        if (ZLV_Backend.VideoLocalPath != "")
        {
            _videoPlayer.path = ZLV_Backend.VideoLocalPath;
            FirebaseVideoCVUpload.Instance?.UploadVideo(false);
        }
        else
        {
            GetInterviewQuestions();
        }
        CreateDirectory();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        base.OnDestroy();
    }

    protected override void Update()
    {
        // The back key leaves the recording or the review for the dashboard, as every finished scene does; while the
        // form is open it closes the form.
        // The file picker takes the key for itself while it is open.
        if (!Engine.Input.BackReleased || FileDialogMask.ActiveSelf) return;
        if (FormScreen.ActiveSelf) CancelInterviewData();
        else if (!UploadingPopUp.ActiveSelf) GoToMainMenu();
    }

    public void ShowLoadingScreen() => StatusOverlay.ShowLoadingScreen();

    public void HideLoadingScreen() => StatusOverlay.HideLoadingScreen();

    public void OpenNotification(string msg, int length, BannerTone tone = BannerTone.Notice) => StatusOverlay.OpenNotification(msg, length, tone);

    /// <summary>A new recording from the start; the video of the abandoned attempt stays in the video CV folder.</summary>
    public void OnClickRery() => Engine.Scenes.Load(ZLV_Backend.CREATE_VIDEO_CV_SCENE);

    public void GoToMainMenu()
    {
        ZLV_Backend.VideoLocalPath = "";
        Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);
    }
}
