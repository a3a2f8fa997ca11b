using System.Collections;
using Zelvora.App.VideoCV.Speech;
using Zelvora.Engine.Core;
using Zelvora.Engine.Steps;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Recording;

namespace Zelvora.App.Interview.Recording;

/// <summary>
/// The recording pipeline every interview controller carries: the microphone through an audio source, one MP4
/// file per answer from the main camera's picture and that source's sound on one clock, and the saving of the file
/// under the controller's folder layout. What the copies do differently comes from their <see cref="Profile"/>.
/// </summary>
public abstract class RecordingController : Behaviour
{
    public const int FrameRate = 60;
    public const int BitRate = 2_954_880;
    public const int KeyFrameInterval = 6;
    public const int MicrophoneClipSeconds = 100;

    public int videoWidth;
    public int videoHeight;
    public int RecordingDelayed = 1;
    public bool recordMicrophone = true;
    public Mp4Writer? recorder;
    public CameraInput? cameraInput;
    public AudioInput? audioInput;
    public AudioSource? microphoneSource;
    public string InterviewVideoPath = "";
    public string VideoFilePath = "";
    public string VideoFilePathNew = "";
    public string QuestionString = "";

    private IDisposable? _previewFrames;

    protected RecordingController(RecordingProfile profile)
    {
        Profile = profile;
        videoWidth = profile.VideoWidth;
        videoHeight = profile.VideoHeight;
    }

    public RecordingProfile Profile { get; }

    /// <summary>The recording's clock; a monotonic one unless a host or test supplies another.</summary>
    public Func<IRecordingClock> CreateClock { get; set; } = () => new RealtimeClock();

    /// <summary>The interview's category name (the question reply's category), for the practice layout.</summary>
    protected virtual string RecordingCategoryName => "";

    /// <summary>The interview's name (the question reply's), for the practice layout.</summary>
    protected virtual string RecordingInterviewName => "";

    /// <summary>The practice guard's current question index and question count.</summary>
    protected virtual int RecordingQuestionIndex => 0;

    protected virtual int RecordingQuestionCount => 0;

    private IMicrophone Microphone => MicrophoneRegistration.Of(Engine);

    private AudioSystem Audio => AudioSystem.Of(Engine);

    protected override void Awake() => Audio.ListenerVolume = 1f;

    protected override void Start() => Engine.Screen.SleepTimeout = Zelvora.Engine.Core.ScreenInfo.NeverSleep;

    /// <summary>Sets <see cref="InterviewVideoPath"/> and prepares its folder as the layout says; failures are ignored.</summary>
    public void CreateDirectory()
    {
        var data = Engine.Folders.Data;
        switch (Profile.Layout)
        {
            case RecordingLayout.Practice:
                InterviewVideoPath = RecordingNames.PracticeFolder(data, RecordingCategoryName, RecordingInterviewName);
                Engine.Log.Info("#### InterviewVideoPath :" + InterviewVideoPath);
                if (!RecordingNames.IsInside(InterviewVideoPath, data + RecordingNames.PracticeRoot))
                {
                    Engine.Log.Warning($"{GetType().Name}: the interview's folder would lie outside the practice folder; it is left alone.");
                    break;
                }
                try
                {
                    // Starting an interview again replaces its earlier answers.
                    if (Directory.Exists(InterviewVideoPath)) Directory.Delete(InterviewVideoPath, recursive: true);
                    Directory.CreateDirectory(InterviewVideoPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
                break;
            case RecordingLayout.VideoCv:
                InterviewVideoPath = data + RecordingNames.VideoCvFolder;
                try
                {
                    Directory.CreateDirectory(InterviewVideoPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
                break;
        }
    }

    public virtual void StartRecording()
    {
        if (Profile.GuardByQuestionIndex && RecordingQuestionIndex >= RecordingQuestionCount) return;
        StartStep(InitCo(), nameof(InitCo));
    }

    /// <summary>The start sequence: the microphone warms up, then the writer and its inputs start.</summary>
    public IEnumerator InitCo()
    {
        microphoneSource = Owner.AddComponent<AudioSource>();
        microphoneSource.Loop = true;
        microphoneSource.Mute = true;
        microphoneSource.BypassListenerEffects = false;
        microphoneSource.BypassEffects = false;
        int outputRate = Audio.OutputSampleRate;
        microphoneSource.Clip = Microphone.Start(null, true, MicrophoneClipSeconds, outputRate);
        iPhoneSpeaker.ForceToSpeaker();

        yield return Wait.Until(() => Microphone.GetPosition(null) > 0);
        microphoneSource.Play();
        if (Profile.PauseAfterMicrophone) yield return Wait.Seconds(1);

        int sampleRate = recordMicrophone ? outputRate : 0;
        int channelCount = recordMicrophone ? (int)Audio.SpeakerMode : 0;
        var clock = CreateClock();
        recorder = new Mp4Writer(new Mp4WriterSettings(videoWidth, videoHeight, FrameRate, sampleRate, channelCount, BitRate, KeyFrameInterval)
        {
            OutputDirectory = Path.Combine(Engine.Folders.Cache, RecordingNames.WritingFolder),
        }, Engine.Log);
        cameraInput = new CameraInput(recorder, clock, [MainCameraFrames()]);
        audioInput = recordMicrophone ? new AudioInput(recorder, clock, microphoneSource, mute: true) : null;
        // The audio input silences the source itself and needs it playing unmuted.
        microphoneSource.Mute = audioInput == null;

        if (Profile.SpeakQuestion)
        {
            Engine.Log.Info("QuestionString : " + QuestionString);
            ZLV_TextToSpeechManager.Instance?.Speak(QuestionString);
        }
        Engine.Log.Info("#### Recording Started");
        OnRecordingStarted();
    }

    public void StopRecording() => _ = StopRecordingAsync();

    /// <summary>The stop sequence; returns at once and goes on on the main thread when the file is written.</summary>
    public async Task StopRecordingAsync()
    {
        var writer = recorder;
        // A second stop of the same answer would try to move a file that has already gone.
        if (writer == null || writer.IsFinishing) return;
        try
        {
            if (microphoneSource != null) microphoneSource.Mute = true;
            audioInput?.Dispose();
            cameraInput?.Dispose();
            _previewFrames?.Dispose();
            _previewFrames = null;

            var path = await writer.FinishWriting().ConfigureAwait(false);
            await NextMainThreadTurn();

            Engine.Log.Info("#### StopRecording");
            if (microphoneSource != null) Owner.DestroyComponent(microphoneSource);
            microphoneSource = null;
            VideoFilePath = path;
            if (Profile.Layout == RecordingLayout.None)
            {
                AfterSaved();
                return;
            }
            var now = Engine.WallClock.Now;
            VideoFilePathNew = Profile.Layout == RecordingLayout.Practice
                ? RecordingNames.PracticeFileName(QuestionString, now)
                : RecordingNames.VideoCvFileName(now);
            if (!RecordingNames.IsInside(InterviewVideoPath + VideoFilePathNew, InterviewVideoPath))
                throw new IOException($"\"{VideoFilePathNew}\" would lie outside {InterviewVideoPath}.");
            File.Move(VideoFilePath, InterviewVideoPath + VideoFilePathNew);
            Engine.Log.Info("#### Saved recording to: " + InterviewVideoPath + VideoFilePathNew);
            AfterSaved();
        }
        catch (Exception e)
        {
            await NextMainThreadTurn();
            Engine.Log.Error($"{GetType().Name}: the recording could not be saved: {e}");
        }
    }

    /// <summary>
    /// Leaving the scene mid-answer still closes the file, so the encoder does not linger and what was recorded
    /// stays playable where the writer left it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (recorder == null || recorder.IsFinishing) return;
        audioInput?.Dispose();
        cameraInput?.Dispose();
        _previewFrames?.Dispose();
        var log = Engine.Log;
        recorder.FinishWriting().ContinueWith(t => log.Warning($"{GetType().Name}: an answer cut short by leaving the scene was kept at {t.Result}."),
            TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    /// <summary>The controller's own review screen.</summary>
    public abstract void ShowVideoScreen();

    /// <summary>Called when writing has begun (the video CV takes its thumbnail from here).</summary>
    protected virtual void OnRecordingStarted()
    {
    }

    /// <summary>Plays a finished file over the whole app, for copies that show their result at once.</summary>
    protected virtual void PlayFullScreen(string url)
    {
    }

    private void AfterSaved()
    {
        if (Profile.AfterSaving == AfterSaving.PlayFullScreen) PlayFullScreen("file://" + VideoFilePath);
        else Invoke(nameof(ShowVideoScreen), 0.3f);
    }

    /// <summary>The main camera's picture: the host's renderer when it offers one, else the camera preview as shown.</summary>
    private IFrameSource MainCameraFrames()
    {
        var rendered = Engine.Services.TryGet<IFrameSource>();
        if (rendered != null) return rendered;
        var preview = CameraAsBackground.Current ?? throw new InvalidOperationException("No camera preview is running to record.");
        var frames = new PreviewFrameSource(preview, videoWidth, videoHeight);
        _previewFrames = frames;
        return frames;
    }

    private Task NextMainThreadTurn()
    {
        var turn = new TaskCompletionSource();
        Engine.MainThread.Post(this, turn.SetResult, "StopRecordingAsync");
        return turn.Task;
    }
}
