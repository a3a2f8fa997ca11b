namespace Zelvora.Platform.Recording;

/// <summary>
/// When the synthetic camera flashes and the synthetic microphone beeps: the same instants on the same clock,
/// so a recording of both shows at a glance (and to a decoder) whether sound and picture are in step.
/// </summary>
public static class SyncMarks
{
    public const double PeriodSeconds = 2.0;
    public const double LengthSeconds = 0.1;
    public const double FirstAtSeconds = 1.0;
    public const double BeepHertz = 1000;

    /// <summary>True during a mark: from each instant FirstAt + k × Period for Length seconds.</summary>
    public static bool IsOn(double time)
    {
        if (time < FirstAtSeconds) return false;
        double phase = (time - FirstAtSeconds) % PeriodSeconds;
        return phase < LengthSeconds;
    }
}
