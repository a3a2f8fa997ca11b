using Zelvora.App.Interview.Recording;
using Zelvora.Engine.UI;
using Zelvora.Platform.Video;

namespace Zelvora.App.Scenes.SyncTest;

/// <summary>
/// The recording test: the pipeline at 480 × 800 without a question, its file played full screen where the writer
/// left it, so sound and picture can be judged together.
/// </summary>
public sealed class SyncTest : RecordingController
{
    public const string SceneName = "SyncTest";

    public SyncTest() : base(RecordingProfile.SyncTest)
    {
    }

    public CameraAsBackground? Preview { get; set; }
    public Text? Status { get; set; }

    protected override void Start()
    {
        base.Start();
        Preview?.InitCameraAsBackground();
        Show("Ready: start a recording.");
    }

    public new void StartRecording()
    {
        Show("Starting…");
        base.StartRecording();
    }

    public new void StopRecording()
    {
        Show("Finishing…");
        base.StopRecording();
    }

    public void Reload() => Engine.Scenes.Load(SceneName);

    // The test has no review screen: the full-screen film is its result.
    public override void ShowVideoScreen()
    {
    }

    protected override void OnRecordingStarted() => Show("Recording…");

    protected override void PlayFullScreen(string url)
    {
        Show("Saved: " + Path.GetFileName(VideoFilePath));
        FullScreenVideoPlayer.Of(Engine).PlayFullScreen(url);
    }

    private void Show(string text)
    {
        if (Status != null) Status.Value = text;
    }
}
