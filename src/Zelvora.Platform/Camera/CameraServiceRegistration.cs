using Zelvora.Engine;

namespace Zelvora.Platform.Camera;

/// <summary>The engine's camera service: the host's, or the machine's cameras opened on first use.</summary>
public static class CameraServiceRegistration
{
    /// <summary>ZELVORA_CAMERA=synthetic picks the synthetic camera even where a device exists.</summary>
    public const string SettingVariable = "ZELVORA_CAMERA";

    public static ICameraService Of(GameEngine engine)
    {
        var service = engine.Services.TryGet<ICameraService>();
        if (service != null) return service;
        bool synthetic = string.Equals(Environment.GetEnvironmentVariable(SettingVariable), "synthetic", StringComparison.OrdinalIgnoreCase);
        service = new CameraService(engine.Log, synthetic);
        engine.Services.Set(service);
        return service;
    }
}
