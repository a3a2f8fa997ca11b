using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Recording;

/// <summary>An audio source whose clip a recording can tap.</summary>
public interface IRecordableAudio
{
    AudioClip? Clip { get; }

    /// <summary>
    /// Set by an audio input recording with mute on: the source keeps playing (its position runs on) but is not
    /// heard, so a microphone is recorded without being played back into the room.
    /// </summary>
    bool SilencedByRecorder { get; set; }
}
