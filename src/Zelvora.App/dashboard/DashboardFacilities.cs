using Zelvora.Engine;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;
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
        if (engine.Services.TryGet<IPlatformInfo>() == null) engine.Services.Set<IPlatformInfo>(new DesktopPlatformInfo());
        if (engine.Services.TryGet<IPermissions>() == null)
        {
            bool synthetic = LayerDeviceList.SyntheticFromEnvironment(Environment.GetEnvironmentVariable);
            // The device layers are opened only when the check first asks: listing devices wakes the audio system.
            var devices = new LayerDeviceList(() => Camera(engine, synthetic), () => Microphone(engine, synthetic), synthetic);
            engine.Services.Set<IPermissions>(new ConsentPermissions(engine.Preferences, devices, new ConsentWindow(engine)));
        }
    }

    private static ICameraService Camera(GameEngine engine, bool synthetic)
    {
        var camera = engine.Services.TryGet<ICameraService>();
        if (camera == null) engine.Services.Set(camera = new CameraService(engine.Log, synthetic));
        return camera;
    }

    private static IMicrophone Microphone(GameEngine engine, bool synthetic)
    {
        var microphone = engine.Services.TryGet<IMicrophone>();
        if (microphone == null) engine.Services.Set(microphone = new MicrophoneService(engine.Log, synthetic));
        return microphone;
    }
}
