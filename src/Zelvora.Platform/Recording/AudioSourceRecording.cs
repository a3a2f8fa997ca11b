using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Recording;

/// <summary>
/// An audio source as a recording sees it: its clip, read by position, and its output silenced through a tap
/// for as long as the recording wants it unheard.
/// </summary>
public sealed class AudioSourceRecording(AudioSource source) : IRecordableAudio
{
    private static readonly AudioTap Ignore = (_, _) => { };
    private IDisposable? _silence;

    public AudioClip? Clip => source.Clip;

    public bool SilencedByRecorder
    {
        get => _silence != null;
        set
        {
            if (value == (_silence != null)) return;
            if (value) _silence = source.AddTap(Ignore, silenceOutput: true);
            else
            {
                _silence!.Dispose();
                _silence = null;
            }
        }
    }
}
