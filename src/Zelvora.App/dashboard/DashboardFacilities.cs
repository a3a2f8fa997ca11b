using Zelvora.Engine;
using Zelvora.Platform.DeepLinks;
using Zelvora.Platform.Permissions;
using Zelvora.Platform.Share;
using Zelvora.Platform.SystemInfo;

namespace Zelvora.App.Dashboard;

/// <summary>The platform facilities the dashboard and the permission check use, for hosts that registered none.</summary>
public static class DashboardFacilities
{
    public static void Install(GameEngine engine)
    {
        if (engine.Services.TryGet<IShareSheet>() == null) engine.Services.Set<IShareSheet>(new DesktopShareSheet(engine));
        if (engine.Services.TryGet<IDeepLinks>() == null) engine.Services.Set<IDeepLinks>(new DeepLinkInbox(engine.MainThread));
        if (engine.Services.TryGet<IPlatformInfo>() == null) engine.Services.Set<IPlatformInfo>(new DesktopPlatformInfo());
        // The device layers are opened only when the check first asks: listing devices wakes the audio system.
        if (engine.Services.TryGet<IPermissions>() == null)
            engine.Services.Set<IPermissions>(new ConsentPermissions(engine.Preferences, LayerDeviceList.Of(engine), new ConsentWindow(engine)));
    }
}
