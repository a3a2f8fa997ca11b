/*
 * Connects the platform's screen recorder to the scene. Enabling the component subscribes the two
 * event handlers and initialises the recorder; disabling it removes them again. The public methods
 * forward to the recorder or log its answer, and without a recorder they do nothing or log a
 * negative or empty one.
 */
using Zelvora.App.Core;
using Zelvora.Platform.ScreenRecording;

namespace Zelvora.App.Services;

/// <summary>
/// The screen-recording wrapper: offers the recorder's operations to scene controls and writes every answer and
/// every event of the recorder to the log. No flow of the app depends on it.
/// </summary>
public sealed class ZLV_ReplayKit : LongLivedService
{
    public static ZLV_ReplayKit? Instance;

    private IScreenRecorder? _recorder;

    /// <summary>
    /// Looked up on first use and then kept. While none is registered the field stays null, so the
    /// next access looks again.
    /// </summary>
    private IScreenRecorder? Recorder => _recorder ??= Engine.Services.TryGet<IScreenRecorder>();

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    protected override void OnEnable()
    {
        if (Recorder is not { } recorder) return;
        // Handlers go on before Initialise, so that an answer raised during that call is not lost.
        // Each enabling subscribes and initialises again, which is why OnDisable must remove both.
        recorder.InitialisationFinished += DidInitialiseEvent;
        recorder.RecordingStateChanged += DidRecordingStateChangeEvent;
        recorder.Initialise();
    }

    protected override void OnDisable()
    {
        if (Recorder is not { } recorder) return;
        recorder.InitialisationFinished -= DidInitialiseEvent;
        recorder.RecordingStateChanged -= DidRecordingStateChangeEvent;
    }

    public void Initialise() => Recorder?.Initialise();

    /// <summary>
    /// Comparing with true turns a missing recorder's null into false, so "False" is logged for it.
    /// </summary>
    public void IsRecordingAPIAvailable() => Engine.Log.Info("Recording API Available : " + YesNo(Recorder?.IsRecordingApiAvailable == true));

    public void IsRecording() => Engine.Log.Info("Is currently recording : " + YesNo(Recorder?.IsRecording == true));

    public void IsPreviewAvailable() => Engine.Log.Info("Is preview available : " + YesNo(Recorder?.IsPreviewAvailable == true));

    public void GetPreviewFilePath() => Engine.Log.Info("Recorded video preview file path : " + (Recorder?.PreviewFilePath ?? ""));

    public void StartRecordingReplayKit() => Recorder?.StartRecording(microphone: true);

    public void StopRecordingReplayKit() => Recorder?.StopRecording();

    public void DiscarPreview()
    {
        // The pattern covers both a missing recorder and one without a preview; DiscardPreview is
        // called only when a preview exists.
        if (Recorder is { IsPreviewAvailable: true } recorder) recorder.DiscardPreview();
    }

    public void DidInitialiseEvent(InitialisationState state, string message)
    {
        Engine.Log.Info("Received Event Callback : DidInitialiseEvent [State:" + state + " Message:" + message);
        // The switch binds tighter than the plus, so it picks only the text after the label:
        // Failed with message "x" logs "DidInitialiseEvent : Initialisation Failed with
        // message[x]".
        Engine.Log.Info("DidInitialiseEvent : " + state switch
        {
            InitialisationState.Success => "Initialisation Success",
            InitialisationState.Failed => "Initialisation Failed with message[" + message + "]",
            _ => "Unknown State",
        });
    }

    public void DidRecordingStateChangeEvent(RecordingState state, string message)
    {
        Engine.Log.Info("Received Event Callback : DidRecordingStateChangeEvent [State:" + state + " Message:" + message);
        Engine.Log.Info("DidRecordingStateChangeEvent : " + state switch
        {
            RecordingState.Started => "Video Recording Started",
            RecordingState.Stopped => "Video Recording Stopped",
            RecordingState.Failed => "Video Recording Failed with message [" + message + "]",
            RecordingState.AvailableForPreview => "Video Recording available for preview",
            _ => "Unknown State",
        });
    }

    private static string YesNo(bool value) => value ? "True" : "False";

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so a newer instance that has taken over in Awake
        // keeps its place.
        if (Instance == this) Instance = null;
    }
}
