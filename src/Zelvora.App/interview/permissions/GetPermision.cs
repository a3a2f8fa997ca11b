using Zelvora.Engine.Core;
using Zelvora.Platform.Permissions;

namespace Zelvora.App.Interview.Permissions;

/// <summary>The plain check: on activation it shows the window of the first missing device or loads the scene; it asks for nothing itself.</summary>
public sealed class GetPermision : Behaviour
{
    public static bool CameraGranted;
    public static bool MicrophoneGranted;

    public string SceneName = "";
    public SceneObject MicrophonePermissionPopUp = null!;
    public SceneObject CameraPermissionPopUp = null!;

    protected override void OnEnable() => AskForPermission();

    public void SetSceneName(string SName) => SceneName = SName;

    public void AskForPermission()
    {
        var permissions = Engine.Services.Get<IPermissions>();
        if (permissions.HasUserAuthorizedPermission(Permission.Microphone)) MicrophoneGranted = true;
        if (permissions.HasUserAuthorizedPermission(Permission.Camera)) CameraGranted = true;
        if (!MicrophoneGranted) MicrophonePermissionPopUp.SetActive(true);
        else if (!CameraGranted) CameraPermissionPopUp.SetActive(true);
        else Engine.Scenes.Load(SceneName);
    }
}
