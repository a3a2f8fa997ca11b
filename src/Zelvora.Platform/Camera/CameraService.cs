using FlashCap;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Camera;

/// <summary>
/// The machine's cameras through FlashCap, or the synthetic cameras when there is no device or the user chose
/// them. A real device that will not open falls back to the first synthetic camera.
/// </summary>
public sealed class CameraService : ICameraService
{
    private readonly Log _log;
    private readonly IRecordingClock _clock;
    private readonly IReadOnlyList<SyntheticCameraOptions> _synthetic;
    private readonly List<CaptureDeviceDescriptor> _devices = new();

    /// <param name="useSynthetic">Offer only the synthetic cameras.</param>
    /// <param name="synthetic">The synthetic cameras to offer; one plain camera when unset.</param>
    /// <param name="clock">The synthetic cameras' time line (the synthetic microphone's by default).</param>
    public CameraService(Log log, bool useSynthetic = false, IReadOnlyList<SyntheticCameraOptions>? synthetic = null, IRecordingClock? clock = null)
    {
        _log = log;
        _clock = clock ?? SyntheticClock.Shared;
        _synthetic = synthetic is { Count: > 0 } ? synthetic : SyntheticCameraOptions.Default;
        if (!useSynthetic) FindDevices();
        Devices = _devices.Count > 0
            ? _devices.Select(d => new CameraDeviceInfo(d.Name, false, d.Identity as string)).ToArray()
            : _synthetic.Select(s => new CameraDeviceInfo(s.Name, true)).ToArray();
    }

    public IReadOnlyList<CameraDeviceInfo> Devices { get; }

    public ICameraTexture Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFrameRate)
    {
        ICameraBackend Synthetic() => new SyntheticCamera(requestedWidth, requestedHeight, requestedFrameRate, _clock);

        var device = _devices.FirstOrDefault(d => d.Name == deviceName);
        if (device != null)
        {
            var backend = new FlashCapCamera(device, requestedWidth, requestedHeight, requestedFrameRate, _log);
            return new CameraTexture(deviceName, requestedWidth, requestedHeight, requestedFrameRate, backend, Synthetic, _log);
        }
        var options = _synthetic.FirstOrDefault(s => s.Name == deviceName);
        if (options == null)
        {
            _log.Warning($"Camera: no device named \"{deviceName}\"; using the synthetic camera.");
            options = _synthetic[0];
        }
        return new CameraTexture(options.Name, requestedWidth, requestedHeight, requestedFrameRate, Synthetic(), null, _log,
            options.RotationAngle, options.Mirrored);
    }

    private void FindDevices()
    {
        try
        {
            foreach (var d in new CaptureDevices().EnumerateDescriptors())
                if (d.Characteristics.Length > 0) _devices.Add(d);
        }
        catch (Exception e)
        {
            _log.Warning($"Camera: the camera list is not available ({e.Message}); using the synthetic camera.");
        }
        if (_devices.Count == 0) _log.Info("Camera: no camera device; using the synthetic camera.");
    }
}
