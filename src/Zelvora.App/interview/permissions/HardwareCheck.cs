using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Permissions;

namespace Zelvora.App.Interview.Permissions;

/// <summary>
/// The camera and microphone check before an interview scene: activating its object asks for what is missing, the
/// microphone first, each through the app's own explanation window and then the platform's consent window, and
/// loads <see cref="SceneName"/> once both are granted, or first shows the link instructions when a link is pending.
/// </summary>
public sealed class HardwareCheck : Behaviour
{
    public const string FeedbackInterviewLink = "619/12";
    public const float RecheckSeconds = 0.5f;

    public static bool CameraGranted;
    public static bool MicrophoneGranted;

    public string SceneName = "";
    public SceneObject MicrophonePermissionPopUp = null!;
    public SceneObject CameraPermissionPopUp = null!;
    public ModalWindow DeepLinkInstructionPopup = null!;
    public SceneObject VideoCV_Text = null!;
    public SceneObject PracticeInterview_Text = null!;
    public SceneObject FeedbackInstructionText = null!;

    protected override void OnEnable() => AskForPermission();

    public void SetSceneName(string SName) => SceneName = SName;

    public void AskForPermission()
    {
        var permissions = Engine.Services.Get<IPermissions>();
        // The consent window is still open: its answer is not known yet, so looking now would only bring the app's
        // own window back under it.
        if (permissions.IsAsking)
        {
            Invoke(nameof(AskForPermission), RecheckSeconds);
            return;
        }
        if (permissions.HasUserAuthorizedPermission(Permission.Microphone)) MicrophoneGranted = true;
        if (permissions.HasUserAuthorizedPermission(Permission.Camera)) CameraGranted = true;
        CheckGrantedPermission();
    }

    public void CheckGrantedPermission()
    {
        if (!MicrophoneGranted)
        {
            MicrophonePermissionPopUp.SetActive(true);
            return;
        }
        if (!CameraGranted)
        {
            CameraPermissionPopUp.SetActive(true);
            return;
        }
        var link = DynamicLinksManager.PendingLink(Engine);
        if (link.Length == 0)
        {
            LoadScene();
            return;
        }
        DeepLinkInstructionPopup.Open();
        VideoCV_Text.SetActive(false);
        PracticeInterview_Text.SetActive(false);
        FeedbackInstructionText.SetActive(false);
        if (SceneName == ZLV_Backend.CREATE_VIDEO_CV_SCENE) VideoCV_Text.SetActive(true);
        else if (link == FeedbackInterviewLink) FeedbackInstructionText.SetActive(true);
        else PracticeInterview_Text.SetActive(true);
    }

    public void RequestMicorphoneAccess()
    {
        Engine.Services.Get<IPermissions>().RequestUserPermission(Permission.Microphone);
        MicrophonePermissionPopUp.SetActive(false);
        Invoke(nameof(AskForPermission), RecheckSeconds);
    }

    public void RequestCameraAccess()
    {
        Engine.Services.Get<IPermissions>().RequestUserPermission(Permission.Camera);
        CameraPermissionPopUp.SetActive(false);
        Invoke(nameof(AskForPermission), RecheckSeconds);
    }

    public void LoadScene() => Engine.Scenes.Load(SceneName);

    /// <summary>
    /// The link window's "Not now": the user turned the link down. Kept, it would come back in front of the next
    /// interview the user starts, and that interview's scene would take the link's interview instead.
    /// </summary>
    public void DismissLink()
    {
        DeepLinkInstructionPopup.Close();
        if (!IsPresentLinks()) return;
        Engine.Log.Info(Accounts.MainMenuManager2.ClearedLinkLogLabel + "turned down in the link window");
        DynamicLinksManager.Instance!.LinkData = "";
        DynamicLinksManager.Instance.CategoryData = null;
    }

    private bool IsPresentLinks() => LongLivedService.IsPresent(DynamicLinksManager.Instance, Engine);
}
