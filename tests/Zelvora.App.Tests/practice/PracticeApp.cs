using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.Tests.Accounts;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Share;
using Zelvora.Platform.Speech;
using Zelvora.Testing;
using static Zelvora.App.Scenes.Practice.SelectionScreens;

namespace Zelvora.App.Tests.Practice;

/// <summary>
/// The app headless against the shared server and its storage, with the devices this machine offers (the synthetic
/// camera and microphone), a silent sound output, speech and desktop tools recorded, the permissions granted as the
/// check leaves them, and the long-lived services made as the splash makes them.
/// </summary>
internal sealed class PracticeApp : IDisposable
{
    public const string RecordingStarted = RecordingRun.RecordingStarted;

    public PracticeApp(bool signedIn = true, string linkData = "", bool preflight = false)
    {
        AccountsApp.NewProcess();
        PracticeCatalogue.Ensure();
        Host = new AppHost();
        var engine = Host.Engine;
        engine.Services.Set<ITextToSpeech>(Speech);
        engine.Services.Set<ICameraService>(new CameraService(engine.Log, useSynthetic: true));
        Microphone = new MicrophoneService(engine.Log, useSynthetic: true);
        engine.Services.Set<IMicrophone>(Microphone);
        engine.Services.Set(new AudioSystem(new NullAudioOutput(new PcmFormat(48000, 2))));
        engine.Services.Set<IShareSheet>(new DesktopShareSheet(engine, (tool, args) => Started.Add((tool, args))));
        // As a user who switched the set-up check off for these devices, unless the test is about the check.
        if (!preflight) engine.Preferences.Set(PreflightCheck.SkipKey(engine), "1");
        HardwareCheck.CameraGranted = true;
        HardwareCheck.MicrophoneGranted = true;
        H.Start(LongLivedServices.EnsureIn, "Boot");
        DynamicLinksManager.Instance!.LinkData = linkData;
        DynamicLinksManager.Instance.CategoryData = linkData.Length > 0 ? linkData.Split('/') : null;
        if (signedIn) SignIn(TestUser.SignUpAndIn());
    }

    public AppHost Host { get; }
    public SceneHarness H => Host.Harness;
    public SpokenTexts Speech { get; } = new();
    public MicrophoneService Microphone { get; }
    public List<(string Tool, IReadOnlyList<string> Args)> Started { get; } = new();
    public LoginResponseClass? User { get; private set; }

    public InterviewPracticeManager Manager => InterviewPracticeManager.Instance ?? throw new HarnessFailure("No practice controller.");
    public string Banner => Manager.NotificationText.Value;
    public bool Busy => Manager.LoadingScreen.ActiveSelf;
    public string SavedAnswer => Manager.InterviewVideoPath + Manager.VideoFilePathNew;

    public int Count(string logFragment) => Host.LogLines.Count(l => l.Contains(logFragment, StringComparison.Ordinal));

    public void SignIn(LoginResponseClass login)
    {
        User = login;
        ZLV_Backend.userID = int.Parse(login.data.id, System.Globalization.CultureInfo.InvariantCulture);
        Host.Engine.Preferences.Set(ZLV_Backend.MANUAL_LOGIN_KEY, RecordJson.Serialize(login));
    }

    public void SignOut() => Host.Engine.Preferences.Delete(ZLV_Backend.MANUAL_LOGIN_KEY);

    /// <summary>Opens the scene as the permission check does, and lets its first exchange answer.</summary>
    public void Open()
    {
        Host.Load(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        Host.Advance(0.2);
    }

    /// <summary>Picks the category and the interview by their names, waiting for the interview list in between.</summary>
    public void Choose(string interview, string category = "General")
    {
        int lists = Count(InterviewPracticeManager.InterviewListSpec.ReplyLabel);
        H.Select(CategoryName, CategoryOption(category));
        Host.AdvanceUntil(() => Count(InterviewPracticeManager.InterviewListSpec.ReplyLabel) > lists, 5, "the interview list");
        Host.Advance(0.1);
        H.Select(InterviewName, interview);
        Host.Advance(0.1);
    }

    /// <summary>Goes through the go button and the instructions, and waits until the questions have arrived.</summary>
    public void Start(string interview)
    {
        Open();
        Choose(interview);
        H.Click(GoName);
        Host.Advance(0.1);
        int replies = Count(InterviewPracticeManager.QuestionSpec.ReplyLabel);
        H.Click(StartName);
        Host.AdvanceUntil(() => Count(InterviewPracticeManager.QuestionSpec.ReplyLabel) > replies, 5, "the questions");
    }

    /// <summary>Runs frames until the question is on the screen; returns that moment of game time.</summary>
    public double UntilQuestionShown()
    {
        Host.AdvanceUntil(() => Manager.QuestionText.Value.Length > 0, 5, "the question on the screen");
        return Host.Engine.Clock.Time;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time after <paramref name="from"/>.</summary>
    public void At(double from, double seconds) => RecordingRun.At(Host, from, seconds);

    /// <summary>Runs frames, in real time, until the writer is going, and lets it record a little.</summary>
    public Task RecordingAsync() => RecordingRun.StartedAsync(Host);

    /// <summary>Runs frames slower than real time until the review screen is open.</summary>
    public Task UntilReviewAsync() => RecordingRun.UntilReviewAsync(H, () => Manager.VideoPlayerScreen.ActiveSelf);

    /// <summary>Answers the question on the screen and skips to its review.</summary>
    public async Task AnswerBySkippingAsync()
    {
        UntilQuestionShown();
        await RecordingAsync();
        while (!H.IsShown(QuestionScreenTemplate.SkipName)) Host.Advance(0.25);
        H.Click(QuestionScreenTemplate.SkipName);
        await UntilReviewAsync();
    }

    /// <summary>Presses upload and runs frames, in real time, until the transfer and any report that follows are over.</summary>
    public async Task UploadAsync()
    {
        H.Click(ReviewScreenTemplate.UploadName);
        await H.AdvanceUntilAsync(() => !Manager.UploadingPopUp.ActiveSelf && !Busy,
            TimeSpan.FromSeconds(30), "the upload and its report");
    }

    private int CategoryOption(string category)
    {
        int index = Array.FindIndex(Manager.GetInterviewCategoryResponseInstance.data, c => c.name == category);
        if (index < 0) throw new HarnessFailure($"No category named \"{category}\".");
        return index + 1;
    }

    public void Dispose()
    {
        Host.Engine.Quit();
        Microphone.Dispose();
        Host.Dispose();
        // The flags and the session state are process-wide: later tests start from a fresh process's values.
        HardwareCheck.CameraGranted = false;
        HardwareCheck.MicrophoneGranted = false;
        AccountsApp.NewProcess();
    }
}
