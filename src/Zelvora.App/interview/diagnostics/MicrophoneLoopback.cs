using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Microphone;

namespace Zelvora.App.Interview.Diagnostics;

/// <summary>
/// The microphone check: a few seconds from the default microphone into a clip, then that clip played back through
/// the component's audio source, so what the recordings will hear can be heard directly.
/// </summary>
public sealed class MicrophoneLoopback : Behaviour
{
    public int RecordSeconds = 5;
    public AudioSource? Source;
    public Text? Status;
    public Text? Device;
    public Button? RecordButton;
    public Button? StopButton;

    private AudioClip? _capture;

    public LoopbackState State { get; private set; }

    /// <summary>What was captured, cut to the frames the microphone delivered; null before the first take.</summary>
    public AudioClip? Recorded { get; private set; }

    private IMicrophone Microphone => MicrophoneRegistration.Of(Engine);

    protected override void Start()
    {
        if (Device != null) Device.Value = "Microphone: " + Microphone.Devices.FirstOrDefault("none");
        Show($"Ready: record {RecordSeconds} seconds and hear them back.");
    }

    public void StartRecording()
    {
        if (State == LoopbackState.Recording) return;
        Source?.Stop();
        _capture = Microphone.Start(null, false, RecordSeconds, AudioSystem.Of(Engine).OutputSampleRate);
        State = LoopbackState.Recording;
        Show("Recording… speak now.");
    }

    /// <summary>Cuts the take short and plays back what has arrived so far.</summary>
    public void StopRecording()
    {
        if (State == LoopbackState.Recording) PlayBack();
    }

    protected override void Update()
    {
        if (State == LoopbackState.Recording && _capture != null)
        {
            if (_capture.FramesWritten >= _capture.LengthFrames) PlayBack();
            else Show($"Recording… {(double)_capture.FramesWritten / _capture.SampleRate:0.0} s of {RecordSeconds} s");
        }
        else if (State == LoopbackState.PlayingBack && Source is { IsPlaying: false })
        {
            State = LoopbackState.Idle;
            Show($"Played back {Recorded!.LengthSeconds:0.0} s. Record again?");
        }
        if (RecordButton != null) RecordButton.Interactable = State != LoopbackState.Recording;
        if (StopButton != null) StopButton.Interactable = State == LoopbackState.Recording;
    }

    protected override void OnDestroy()
    {
        if (State == LoopbackState.Recording) Microphone.End(null);
    }

    private void PlayBack()
    {
        Microphone.End(null);
        var capture = _capture!;
        _capture = null;
        int frames = (int)Math.Min(capture.FramesWritten, capture.LengthFrames);
        if (frames == 0 || Source == null)
        {
            State = LoopbackState.Idle;
            Show("The microphone delivered nothing.");
            return;
        }
        // Only the frames that arrived: a take stopped early must not trail off into the clip's unwritten silence.
        var samples = new float[frames * capture.Channels];
        capture.Read(0, samples);
        Recorded = AudioClip.FromSamples("Loopback", samples, capture.SampleRate, capture.Channels);
        Source.Loop = false;
        Source.Mute = false;
        Source.Clip = Recorded;
        Source.Play();
        State = LoopbackState.PlayingBack;
        Engine.Log.Info($"Loopback: playing back {Recorded.LengthSeconds:0.00} s");
        Show($"Playing back {Recorded.LengthSeconds:0.0} s…");
    }

    private void Show(string text)
    {
        if (Status != null) Status.Value = text;
    }
}
