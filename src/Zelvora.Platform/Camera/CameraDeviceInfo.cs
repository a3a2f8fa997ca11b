namespace Zelvora.Platform.Camera;

/// <summary>A camera the machine offers, by the name it is opened with; <paramref name="DevicePath"/> is its device file where it has one.</summary>
public sealed record CameraDeviceInfo(string Name, bool IsSynthetic, string? DevicePath = null);
