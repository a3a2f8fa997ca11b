namespace Zelvora.App.Interview.Recording;

/// <summary>Routes sound to the loudspeaker once the microphone runs, where a phone would send it to the earpiece.</summary>
public static class iPhoneSpeaker
{
    /// <summary>A desktop has no earpiece to route away from: nothing to do.</summary>
    public static void ForceToSpeaker()
    {
    }
}
