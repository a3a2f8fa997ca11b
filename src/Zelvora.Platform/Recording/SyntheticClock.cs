
namespace Zelvora.Platform.Recording;

/// <summary>The time line the synthetic camera and microphone share by default, so their marks coincide.</summary>
public static class SyntheticClock
{
    public static IRecordingClock Shared { get; } = new RealtimeClock();
}
