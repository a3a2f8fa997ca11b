using System.Collections;
using Zelvora.App.Interview.Permissions;
using Zelvora.Engine.Steps;
using Zelvora.Platform.Permissions;

namespace Zelvora.App.Interview.Partner;

/// <summary>
/// The start screen asks for the devices without waiting, so the questions may open with a device refused. On the
/// desktop a refusal must keep that device shut: the recording asks once more and waits; an answer that ends before
/// both are allowed is not recorded, and the interview opens afresh so the candidate can start again.
/// </summary>
public sealed partial class QTV_MainAppManager
{
    public const string NeedsDevicesMessage = "Please allow the camera and the microphone to record your answer.";
    public const float RestartAfterRefusal = 3f;

    private IPermissions? Permissions => Engine.Services.TryGet<IPermissions>();

    private bool DevicesAllowed => Permissions is not { } p
        || (p.HasUserAuthorizedPermission(Permission.Microphone) && p.HasUserAuthorizedPermission(Permission.Camera));

    /// <summary>The question on the screen is still being answered (the end of the answer or a skip clears it).</summary>
    private bool Answering => QuestionText.Value.Length > 0 && !IsSkiped;

    public override void StartRecording()
    {
        if (DevicesAllowed)
        {
            base.StartRecording();
            return;
        }
        AndroidPermissionManager.RequestMissing(Engine);
        StartStep(WaitForDevicesCo(), nameof(WaitForDevicesCo));
    }

    private IEnumerator WaitForDevicesCo()
    {
        Engine.Log.Info("#### Waiting for the camera and the microphone to be allowed");
        yield return Wait.Until(() => DevicesAllowed || !Answering);
        if (DevicesAllowed && Answering)
        {
            CameraAsBackgroundInstance.InitCameraAsBackground();
            base.StartRecording();
            yield break;
        }
        ShowLoadingScreen(NeedsDevicesMessage, (int)RestartAfterRefusal);
        Invoke(nameof(ReloadPracticeInterviewScene), RestartAfterRefusal);
    }

    /// <summary>The preview's gate: the camera opens only once it is allowed.</summary>
    public bool MayOpenCamera() => Permissions?.HasUserAuthorizedPermission(Permission.Camera) != false;
}
