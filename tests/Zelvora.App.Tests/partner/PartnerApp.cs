using Zelvora.App.Core;
using Zelvora.App.Interview.Partner;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.Tests.Accounts;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Permissions;
using Zelvora.Platform.Share;
using Zelvora.Platform.Speech;
using Zelvora.Testing;
using static Zelvora.App.Scenes.Partner.PartnerInterviewScene;
using static Zelvora.App.Scenes.Partner.PartnerStartScene;

namespace Zelvora.App.Tests.Partner;

/// <summary>
/// The partner edition headless against the shared server, started at its own screen as the desktop entry starts
/// it, with the synthetic camera and microphone, a silent output, speech recorded and the consent answers scripted.
/// </summary>
internal sealed class PartnerApp : IDisposable
{
    public const string RecordingStarted = "#### Recording Started";

    public PartnerApp(bool? consent = true)
        : this(_ => consent)
    {
    }

    public PartnerApp(Func<ConsentQuestion, bool?> consent)
    {
        AccountsApp.NewProcess();
        HardwareCheck.CameraGranted = HardwareCheck.MicrophoneGranted = false;
        var engine = Host.Engine;
        engine.Services.Set<ITextToSpeech>(Speech);
        engine.Services.Set<ICameraService>(new CameraService(engine.Log, useSynthetic: true));
        Microphone = new MicrophoneService(engine.Log, useSynthetic: true);
        engine.Services.Set<IMicrophone>(Microphone);
        engine.Services.Set(new AudioSystem(new NullAudioOutput(new PcmFormat(48000, 2))));
        engine.Services.Set<IShareSheet>(new DesktopShareSheet(engine, (tool, args) => Shared.Add((tool, args))));
        Consent = new PresetConsent(consent);
        engine.Services.Set<IPermissions>(new ConsentPermissions(engine.Preferences, new FixedDeviceList(new CaptureDevices(1, false), new CaptureDevices(1, false)), Consent));
    }

    public AppHost Host { get; } = new();
    public SceneHarness H => Host.Harness;
    public SpokenTexts Speech { get; } = new();
    public MicrophoneService Microphone { get; }
    public PresetConsent Consent { get; }
    public List<(string Tool, IReadOnlyList<string> Args)> Shared { get; } = new();

    public QTV_MainAppManager Manager => QTV_MainAppManager.Instance ?? throw new HarnessFailure("No partner interview controller.");
    public string Panel => Manager.LoadingText.Value;
    public bool PanelShown => Manager.LoadingScreen.ActiveSelf;
    public string Scene => Host.Engine.Scenes.ActiveSceneName;
    public string SavedAnswer => Manager.InterviewVideoPath + Manager.VideoFilePathNew;
    public string Credential => Host.Engine.Preferences.Get(GuestCredential.PreferenceKey);

    public int Count(string logFragment) => Host.LogLines.Count(l => l.Contains(logFragment, StringComparison.Ordinal));

    /// <summary>The start screen, as the edition's entry opens it, with its credential request answered.</summary>
    public void OpenStart()
    {
        Host.Load(ZLV_Backend.QTV_HOME);
        Host.AdvanceUntil(() => Count(GuestCredential.Spec.ReplyLabel) > 0, 10, "the installation's credential");
    }

    /// <summary>Start, instructions, proceed: the interview scene with its instructions.</summary>
    public void Proceed()
    {
        OpenStart();
        H.Click(GetStartedName);
        Host.Advance(0.1);
        H.Click(ProceedName);
        Host.Advance(0.1);
    }

    /// <summary>The start control of the instructions, until the questions have arrived.</summary>
    public void StartInterview()
    {
        int replies = Count(QTV_MainAppManager.QuestionSpec.ReplyLabel);
        H.Click(StartName);
        Host.AdvanceUntil(() => Count(QTV_MainAppManager.QuestionSpec.ReplyLabel) > replies, 10, "the questions");
    }

    /// <summary>Answers the question on the screen and skips to its review, running frames in real time while the writer works.</summary>
    public async Task AnswerBySkippingAsync()
    {
        Host.AdvanceUntil(() => Manager.QuestionText.Value.Length > 0, 5, "the question on the screen");
        int started = Count(RecordingStarted);
        await H.AdvanceUntilAsync(() => Count(RecordingStarted) > started, TimeSpan.FromSeconds(10), "the recording to start");
        for (int i = 0; i < 40; i++)
        {
            H.Frame();
            await Task.Delay(10);
        }
        while (!H.IsShown(QuestionScreenTemplate.SkipName)) Host.Advance(0.25);
        H.Click(QuestionScreenTemplate.SkipName);
        for (int i = 0; !Manager.VideoPlayerScreen.ActiveSelf; i++)
        {
            if (i > 1200) throw new HarnessFailure("The review screen did not open within 30 s.");
            H.Frame();
            await Task.Delay(25);
        }
    }

    /// <summary>Presses upload and runs frames, in real time, until the transfer and its report are over.</summary>
    public async Task UploadAsync()
    {
        int replies = Count(QTV_MainAppManager.ReportSpec.ReplyLabel);
        int failures = Count("StorageException");
        H.Click(ReviewScreenTemplate.UploadName);
        await H.AdvanceUntilAsync(() => Count(QTV_MainAppManager.ReportSpec.ReplyLabel) > replies || Count("StorageException") > failures,
            TimeSpan.FromSeconds(30), "the upload and its report");
    }

    public void Dispose()
    {
        Host.Engine.Quit();
        Microphone.Dispose();
        Host.Dispose();
        AccountsApp.NewProcess();
    }
}
