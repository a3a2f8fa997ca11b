namespace Zelvora.Platform.ScreenRecording;

/// <summary>The recorder's initialisation outcomes, in their numeric order.</summary>
public enum InitialisationState
{
    Success = 0,
    Failed = 1,
}

/// <summary>The recorder's recording states, in their numeric order.</summary>
public enum RecordingState
{
    Started = 0,
    Stopped = 1,
    Failed = 2,
    AvailableForPreview = 3,
}

/// <summary>A recorder of the app's whole window with microphone sound; its events are raised on the main thread.</summary>
public interface IScreenRecorder
{
    event Action<InitialisationState, string>? InitialisationFinished;

    event Action<RecordingState, string>? RecordingStateChanged;

    bool IsRecordingApiAvailable { get; }

    bool IsRecording { get; }

    bool IsPreviewAvailable { get; }

    string PreviewFilePath { get; }

    void Initialise();

    void StartRecording(bool microphone);

    void StopRecording();

    void DiscardPreview();
}
