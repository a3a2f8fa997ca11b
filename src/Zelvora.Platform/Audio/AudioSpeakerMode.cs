namespace Zelvora.Platform.Audio;

/// <summary>
/// The output's channel layout. Each value is the layout's channel count, so callers that take
/// "the numeric value of the speaker mode" as a channel count get the right number for every layout.
/// </summary>
public enum AudioSpeakerMode
{
    Mono = 1,
    Stereo = 2,
    Quad = 4,
    Surround = 5,
    Mode5point1 = 6,
    Mode7point1 = 8,
}
