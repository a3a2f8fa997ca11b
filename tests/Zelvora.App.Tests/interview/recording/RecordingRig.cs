using Zelvora.App.Interview.Recording;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.Core;
using Zelvora.Engine.Storage;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Interview.Recording;

/// <summary>An interview controller's recording half, as the practice, partner and video CV controllers carry it.</summary>
public sealed class TestInterviewController(RecordingProfile profile) : RecordingController(profile)
{
    public string Category = "Information Technology";
    public string Interview = "Sales / Marketing Lead";
    public int QuestionIndex;
    public int QuestionCount = 3;
    public int ReviewScreensShown;

    protected override string RecordingCategoryName => Category;
    protected override string RecordingInterviewName => Interview;
    protected override int RecordingQuestionIndex => QuestionIndex;
    protected override int RecordingQuestionCount => QuestionCount;

    public override void ShowVideoScreen() => ReviewScreensShown++;
}

/// <summary>
/// A scene with a camera preview and a recording controller on the synthetic camera and microphone (the devices
/// this machine offers), a silent sound output and folders of its own.
/// </summary>
public sealed class RecordingRig : IDisposable
{
    private readonly TempFolder _folder = new("zelvora-recording");

    public RecordingRig(RecordingProfile profile, IReadOnlyList<SyntheticCameraOptions>? cameras = null)
    {
        Harness = new SceneHarness();
        var engine = Harness.Engine;
        engine.Folders = AppFolders.UnderRoot(_folder.Path);
        engine.Services.Set<ICameraService>(new CameraService(engine.Log, useSynthetic: true, cameras));
        Microphone = new MicrophoneService(engine.Log, useSynthetic: true);
        engine.Services.Set<IMicrophone>(Microphone);
        engine.Services.Set(new AudioSystem(new NullAudioOutput(new PcmFormat(48000, 2))));
        Harness.Start(scene =>
        {
            var canvas = Widgets.Canvas(scene);
            var image = Widgets.RawImage(canvas.Owner, "CameraPreview");
            image.Stretch();
            image.Owner.AddComponent<AspectRatioFitter>().Mode = AspectMode.EnvelopeParent;
            Preview = image.Owner.AddComponent<CameraAsBackground>();
            Controller = canvas.Owner.AddComponent(new TestInterviewController(profile));
        });
    }

    public SceneHarness Harness { get; }
    public MicrophoneService Microphone { get; }
    public CameraAsBackground Preview { get; private set; } = null!;
    public TestInterviewController Controller { get; private set; } = null!;
    public string Data => Harness.Engine.Folders.Data;

    /// <summary>Starts a recording and runs frames, in real time, until the writer is going.</summary>
    public async Task StartRecordingAsync()
    {
        Preview.InitCameraAsBackground();
        Controller.StartRecording();
        await Harness.AdvanceUntilAsync(() => Harness.LogContains("#### Recording Started"), TimeSpan.FromSeconds(10), "the recording to start");
    }

    /// <summary>Lets the devices deliver for <paramref name="seconds"/> of real time, frames running meanwhile.</summary>
    public async Task RecordForAsync(double seconds)
    {
        int pauses = (int)(seconds * 100);
        for (int i = 0; i < pauses; i++)
        {
            Harness.Frame();
            await Task.Delay(10);
        }
    }

    public async Task StopAsync()
    {
        var stop = Controller.StopRecordingAsync();
        await Harness.AdvanceUntilAsync(() => stop.IsCompleted, TimeSpan.FromSeconds(30), "the recording to be saved");
        await stop;
    }

    public void Dispose()
    {
        Harness.Engine.Quit();
        Microphone.Dispose();
        _folder.Dispose();
    }
}
