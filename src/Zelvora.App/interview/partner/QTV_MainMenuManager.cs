using Zelvora.App.Core;
using Zelvora.App.Interview.Permissions;
using Zelvora.Engine.Core;

namespace Zelvora.App.Interview.Partner;

/// <summary>
/// The partner edition's start screen: asks for the microphone and the camera without waiting for the answers,
/// shows the instructions, and goes on to the interview. It also makes sure this installation holds its credential
/// before the candidate has an answer to send.
/// </summary>
public sealed class QTV_MainMenuManager : Behaviour
{
    public static QTV_MainMenuManager? Instance;

    public SceneObject InstructionPopup = null!;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        CheckPermission();
        StartStep(GuestCredential.Use(Engine).RequestCo(this), "GuestCredentialCo");
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void CheckPermission() => AndroidPermissionManager.RequestMissing(Engine);

    public void OnClickGetStarted()
    {
        CheckPermission();
        InstructionPopup.SetActive(true);
    }

    /// <summary>Back from the instructions to the start screen.</summary>
    public void CloseInstructions() => InstructionPopup.SetActive(false);

    public void GoToMainAppScene() => Engine.Scenes.Load(ZLV_Backend.QTV_INTERVIEW);
}
