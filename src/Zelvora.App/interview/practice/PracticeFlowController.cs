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
/// The question flow the practice interview and the partner edition share: the questions' arrival, 7 s to read and
/// 90 s to answer each on camera, review, retry, next, upload and share. Each controller says how it shows its
/// messages, how long the short ones stay, when the question screen may open and where restart and home lead.
/// </summary>
public abstract partial class PracticeFlowController : RecordingController
{
    public const int ReadingSeconds = 7;
    public const int AnsweringSeconds = 90;
    public const float QuestionScreenDelay = 2f;
    public const float ShowQuestionDelay = 0.5f;

    public SceneObject InstructionScreen = null!;
    public SceneObject NoDataAvailableScreen = null!;
    public SceneObject BGImage = null!;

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

    public GetInterviewQuestionRequest GetInterviewQuestionRequestInstance = new();
    public GetInterviewQuestionResponse GetInterviewQuestionResponseInstance = new();
    public Upload_Interview_Response Upload_Interview_Response_Instance = new();

    public CameraAsBackground CameraAsBackgroundInstance = null!;

    protected PracticeFlowController(RecordingProfile profile)
        : base(profile)
    {
    }

    /// <summary>Where the flow's busy state and messages show: a banner, or the partner edition's message panel.</summary>
    protected abstract IStatusOverlay Status { get; }

    /// <summary>How long "Success", "Uploading video" and the questions' refusals stay.</summary>
    protected virtual int ShortMessageSeconds => 2;

    protected GetInterviewQuestionResponseQuestions[] Questions => GetInterviewQuestionResponseInstance.data.question;

    protected override string RecordingCategoryName => GetInterviewQuestionResponseInstance.data.category.name;
    protected override string RecordingInterviewName => GetInterviewQuestionResponseInstance.data.interview_name;
    protected override int RecordingQuestionIndex => CurrentQuestionIndex;
    protected override int RecordingQuestionCount => Questions.Length;

    public void CancelInterviewData() => VideoPlayerScreen.SetActive(true);

    /// <summary>The restart control: the interview scene loaded afresh.</summary>
    public abstract void ReloadPracticeInterviewScene();

    /// <summary>The home control.</summary>
    public abstract void GoToMainMenu();

    /// <summary>Reports the stored object's file name once the uploader has it.</summary>
    public abstract void Send_VideoFileName(string VideoFileName);
}
