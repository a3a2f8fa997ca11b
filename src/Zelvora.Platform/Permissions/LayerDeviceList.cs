using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;

namespace Zelvora.Platform.Permissions;

/// <summary>
/// The device lists of the camera and microphone layers. Those layers stand a synthetic device in for a machine
/// without one; here such a stand-in is not counted as a real device, so the consent window can say so.
/// </summary>
public sealed class LayerDeviceList(Func<ICameraService> camera, Func<IMicrophone> microphone, bool syntheticChosen) : ICaptureDeviceList
{
    /// <summary>Set to "1" to record from the synthetic camera and microphone even where real ones exist.</summary>
    public const string SyntheticVariable = "ZELVORA_SYNTHETIC_DEVICES";

    public static bool SyntheticFromEnvironment(Func<string, string?> environment) => environment(SyntheticVariable) == "1";

    public CaptureDevices For(DeviceKind kind)
    {
        if (syntheticChosen) return new CaptureDevices(0, true);
        int real = kind == DeviceKind.Camera
            ? camera().Devices.Count(d => !d.IsSynthetic)
            : microphone().Devices.Count(d => d != SyntheticMicrophone.DeviceName);
        return new CaptureDevices(real, false);
    }
}
