using System.Globalization;
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Scenes.VideoCv;
using Zelvora.App.Tests.Accounts;
using Zelvora.App.Tests.Fixtures;
using Zelvora.App.Tests.Practice;
using Zelvora.App.VideoCV;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.Timing;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Capture;
using Zelvora.Platform.Files;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Share;
using Zelvora.Platform.Speech;
using Zelvora.Testing;

namespace Zelvora.App.Tests.VideoCV;

/// <summary>
/// The app headless against the shared server and its storage, set up as for the practice scene (synthetic camera
/// and microphone, a silent output, speech and desktop tools recorded, permissions granted), with the app's own file
/// picker over a folder of the test's, and optionally a screen in memory so the thumbnail has something to read.
/// The wall clock follows game time, so two recordings get different names.
/// </summary>
internal sealed class VideoCvApp : IDisposable
{
    public const string RecordingStarted = RecordingRun.RecordingStarted;
    private static readonly DateTime Start = new(2026, 3, 2, 10, 0, 0);

    public VideoCvApp(bool withScreen = false, string? questions = null)
    {
        AccountsApp.NewProcess();
        Host = new AppHost();
        var engine = Host.Engine;
        engine.WallClock = new DelegateTimeSource(() => Start.AddSeconds(engine.Clock.Time));
        engine.Services.Set<ITextToSpeech>(Speech);
        engine.Services.Set<ICameraService>(new CameraService(engine.Log, useSynthetic: true));
        Microphone = new MicrophoneService(engine.Log, useSynthetic: true);
        engine.Services.Set<IMicrophone>(Microphone);
        engine.Services.Set(new AudioSystem(new NullAudioOutput(new PcmFormat(48000, 2))));
        engine.Services.Set<IShareSheet>(new DesktopShareSheet(engine, (tool, args) => Started.Add((tool, args))));
        // As a user who switched the set-up check off for these devices; its own tests switch it on.
        engine.Preferences.Set(PreflightCheck.SkipKey(engine), "1");
        Documents = Directory.CreateDirectory(Path.Combine(Host.Folder, "Documents")).FullName;
        engine.Services.Set<IFilePicker>(new InAppFilePicker(engine, Documents));
        if (withScreen) Screen = new SoftwareScreen(engine, 540, 960);
        if (questions != null)
        {
            H.Register(ZLV_Backend.CREATE_VIDEO_CV_SCENE, scene =>
            {
                VideoCvScene.Build(scene);
                scene.Roots.Select(r => r.GetComponent<InterviewManagerNew>()).First(m => m != null)!.VideoCV_Response = questions;
            });
        }
        HardwareCheck.CameraGranted = true;
        HardwareCheck.MicrophoneGranted = true;
        H.Start(LongLivedServices.EnsureIn, "Boot");
        User = TestUser.SignUpAndIn();
        ZLV_Backend.userID = int.Parse(User.data.id, CultureInfo.InvariantCulture);
        engine.Preferences.Set(ZLV_Backend.MANUAL_LOGIN_KEY, RecordJson.Serialize(User));
    }

    public AppHost Host { get; }
    public SceneHarness H => Host.Harness;
    public SpokenTexts Speech { get; } = new();
    public MicrophoneService Microphone { get; }
    public SoftwareScreen? Screen { get; }
    public string Documents { get; }
    public List<(string Tool, IReadOnlyList<string> Args)> Started { get; } = new();
    public LoginResponseClass User { get; }

    public InterviewManagerNew Manager => InterviewManagerNew.Instance ?? throw new HarnessFailure("No video CV controller.");
    public FirebaseVideoCVUpload Upload => FirebaseVideoCVUpload.Instance ?? throw new HarnessFailure("No video CV upload.");
    public string Banner => Manager.NotificationText.Value;
    public double Now => Host.Engine.Clock.Time;

    public int Count(string logFragment) => Host.LogLines.Count(l => l.Contains(logFragment, StringComparison.Ordinal));

    /// <summary>Opens the scene as the permission check does.</summary>
    public void Open()
    {
        Host.Load(ZLV_Backend.CREATE_VIDEO_CV_SCENE);
        Host.Advance(1.0 / 60);
    }

    /// <summary>Runs frames until the question screen opens; returns that moment of game time.</summary>
    public double UntilQuestionScreen()
    {
        Host.AdvanceUntil(() => Manager.QuestionScreen.ActiveSelf, 5, "the question screen");
        return Now;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time after <paramref name="from"/>.</summary>
    public void At(double from, double seconds) => RecordingRun.At(Host, from, seconds);

    /// <summary>Runs frames, in real time, until the writer is going, and lets it record a little.</summary>
    public Task RecordingAsync() => RecordingRun.StartedAsync(Host);

    /// <summary>Runs frames slower than real time until the review screen is open.</summary>
    public Task UntilReviewAsync() => RecordingRun.UntilReviewAsync(H, () => Manager.VideoPlayerScreen.ActiveSelf);

    /// <summary>A whole recording: the question screen, the writer, all three questions, the saved file's review.</summary>
    public async Task RecordAsync()
    {
        Open();
        double opened = UntilQuestionScreen();
        await RecordingAsync();
        At(opened, 135);
        await UntilReviewAsync();
    }

    public void Dispose()
    {
        Host.Engine.Quit();
        Microphone.Dispose();
        Host.Dispose();
        HardwareCheck.CameraGranted = false;
        HardwareCheck.MicrophoneGranted = false;
        AccountsApp.NewProcess();
    }
}
