namespace Zelvora.Platform.Permissions;

/// <summary>
/// What the machine offers for one kind of device: how many real devices it has, and whether the synthetic device
/// was chosen by setting (then it counts as present whatever the machine has).
/// </summary>
public sealed record CaptureDevices(int RealDevices, bool SyntheticChosen)
{
    public bool HasRealDevice => RealDevices > 0;
}

/// <summary>The device lists of the camera and microphone layers, as the consent window needs them.</summary>
public interface ICaptureDeviceList
{
    CaptureDevices For(DeviceKind kind);
}

/// <summary>A device list given by its figures: for hosts that know them up front, and for tests.</summary>
public sealed class FixedDeviceList(CaptureDevices camera, CaptureDevices microphone) : ICaptureDeviceList
{
    public CaptureDevices For(DeviceKind kind) => kind == DeviceKind.Camera ? camera : microphone;
}
