using Zelvora.Engine.Core;
using Zelvora.Platform.Permissions;

namespace Zelvora.App.Interview.Permissions;

/// <summary>Asks for whatever of microphone and camera is not yet allowed when its scene starts, and waits for nothing.</summary>
public sealed class AndroidPermissionManager : Behaviour
{
    protected override void Start() => CheckPermission();

    public void CheckPermission()
    {
        var permissions = Engine.Services.Get<IPermissions>();
        if (!permissions.HasUserAuthorizedPermission(Permission.Microphone)) permissions.RequestUserPermission(Permission.Microphone);
        if (!permissions.HasUserAuthorizedPermission(Permission.Camera)) permissions.RequestUserPermission(Permission.Camera);
    }
}
