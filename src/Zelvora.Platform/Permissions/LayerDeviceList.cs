using Zelvora.Engine;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;

namespace Zelvora.Platform.Permissions;

/// <summary>
/// The device lists of the camera and microphone layers. Those layers stand a synthetic device in for a machine
/// without one; here such a stand-in is not counted as a real device, so the consent window can say so. A synthetic
/// device chosen by the layer's setting counts as present.
/// </summary>
public sealed class LayerDeviceList(Func<ICameraService> camera, Func<IMicrophone> microphone, bool syntheticCamera, bool syntheticMicrophone)
    : ICaptureDeviceList
{
    /// <summary>The engine's own camera and microphone layers (opened on first use) with the layers' settings from the environment.</summary>
    public static LayerDeviceList Of(GameEngine engine) => new(
        () => CameraServiceRegistration.Of(engine),
        () => MicrophoneRegistration.Of(engine),
        IsSynthetic(CameraServiceRegistration.SettingVariable),
        IsSynthetic(MicrophoneRegistration.SettingVariable));

    public CaptureDevices For(DeviceKind kind)
    {
        if (kind == DeviceKind.Camera)
            return syntheticCamera ? new CaptureDevices(0, true) : new CaptureDevices(camera().Devices.Count(d => !d.IsSynthetic), false);
        return syntheticMicrophone ? new CaptureDevices(0, true) : new CaptureDevices(microphone().Devices.Count(d => d != SyntheticMicrophone.DeviceName), false);
    }

    private static bool IsSynthetic(string variable) => string.Equals(Environment.GetEnvironmentVariable(variable), "synthetic", StringComparison.OrdinalIgnoreCase);
}
