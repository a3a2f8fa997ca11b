namespace Zelvora.Platform.Camera;

/// <summary>A camera the machine offers, by the name it is opened with.</summary>
public sealed record CameraDeviceInfo(string Name, bool IsSynthetic);
