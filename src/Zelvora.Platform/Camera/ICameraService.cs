namespace Zelvora.Platform.Camera;

/// <summary>The cameras of the machine and live textures opened on them.</summary>
public interface ICameraService
{
    /// <summary>The devices in the platform's order; never empty (the synthetic camera stands in for none).</summary>
    IReadOnlyList<CameraDeviceInfo> Devices { get; }

    /// <summary>A texture on the named device asking for the given size and rate; it starts delivering on <see cref="ICameraTexture.Play"/>.</summary>
    ICameraTexture Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFrameRate);
}
