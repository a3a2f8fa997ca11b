using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Microphone;

/// <summary>
/// Microphone capture into a clip: a device runs into a looping buffer whose write position tells how far it got.
/// A null or empty device name means the default device.
/// </summary>
public interface IMicrophone
{
    /// <summary>Names of the capture devices, the default first.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>Starts capture into a new clip of <paramref name="lengthSeconds"/> at <paramref name="frequency"/>; a running capture on the device is replaced.</summary>
    AudioClip Start(string? deviceName, bool loop, int lengthSeconds, int frequency);

    void End(string? deviceName);

    /// <summary>The clip a running capture on the device fills, for another reader to share; null when none runs.</summary>
    AudioClip? RunningClip(string? deviceName);

    bool IsRecording(string? deviceName);

    /// <summary>Where the device will write its next frame in its clip; 0 before the first samples arrive.</summary>
    int GetPosition(string? deviceName);
}
