using Zelvora.Engine.Core;
using Zelvora.Platform.Permissions;

namespace Zelvora.App.Interview.Permissions;

/// <summary>Asks for whatever of microphone and camera is not yet allowed when its scene starts, and waits for nothing.</summary>
public sealed class AndroidPermissionManager : Behaviour
{
    protected override void Start() => CheckPermission();

    public void CheckPermission() => RequestMissing(Engine);

    /// <summary>The plain request of both permissions, also the partner edition's start screen's.</summary>
    public static void RequestMissing(Zelvora.Engine.GameEngine engine)
    {
        var permissions = engine.Services.Get<IPermissions>();
        if (!permissions.HasUserAuthorizedPermission(Permission.Microphone)) permissions.RequestUserPermission(Permission.Microphone);
        if (!permissions.HasUserAuthorizedPermission(Permission.Camera)) permissions.RequestUserPermission(Permission.Camera);
    }
}
