using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using Zelvora.App.Tests.Splash;
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;
using Zelvora.Platform.Speech;
using Zelvora.Testing;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

/// <summary>
/// One run of the app, entered through the splash into the main menu against the shared embedded server, with the
/// process-wide session state as a new process has it. A run made from an earlier one is a restart: the earlier run
/// quits first and the new one opens the same folders and preference file.
/// </summary>
internal sealed class AccountsApp : IDisposable
{
    public const string Password = "Tr0ub4dor&3-horse";

    /// <param name="setUp">Registers platform services before the splash starts.</param>
    public AccountsApp(AccountsApp? earlier = null, Action<AppHost>? setUp = null)
    {
        earlier?.Host.Engine.Quit();
        NewProcess();
        Host = new AppHost(earlier?.Host);
        setUp?.Invoke(Host);
        Host.Engine.Services.Set<ITextToSpeech>(Speech);
        Host.Engine.Preferences.Set(ZLV_Backend.INTRO_KEY, ZLV_Backend.INTRO_KEY);
        SplashFixture.StartInMainMenuAfterVersionCheck(Host);
        Host.Advance(0.5);
    }

    public AppHost Host { get; }
    public SceneHarness H => Host.Harness;
    public SpokenTexts Speech { get; } = new();
    public MainMenuManager2 Menu => MainMenuManager2.Instance ?? throw new HarnessFailure("No main menu controller.");
    public UserCareerInfoManager Prompt => UserCareerInfoManager.Instance ?? throw new HarnessFailure("No career basics prompt.");

    public string BannerText => Menu.NotificationText.Value;
    public bool BannerInView => Menu.NotificationAnimator.IsInView;
    public bool Busy => Menu.LoadingScreen.ActiveSelf;

    public int Requests(string label) => Host.LogLines.Count(l => l.StartsWith(label, StringComparison.Ordinal));

    public static string NewEmail() => $"ann.{Guid.NewGuid():N}@example.org";

    /// <summary>Replaces the text of a field as a user does: focus it, select all, type.</summary>
    public void Fill(string field, string text)
    {
        H.Click(field);
        H.PressKey(Key.A, Key.LeftControl);
        if (text.Length > 0) H.Type(text);
        else H.PressKey(Key.Backspace);
    }

    public void SetToggle(string toggle, bool on)
    {
        if (H.Get<Toggle>(toggle).IsOn != on) H.Click(toggle);
    }

    /// <summary>Registers through the sign-up panel and waits for the reply's banner.</summary>
    public void SignUp(string email, string name = "Ann Example", string password = Password)
    {
        if (!H.IsShown(SignUpName)) H.Click(ToSignUpButton);
        Fill(SignUpName, name);
        Fill(SignUpEmail, email);
        Fill(SignUpPassword, password);
        SetToggle(SignUpTerms, true);
        int before = Requests(MainMenuManager2.RegisterResponseLabel);
        H.Click(SignUpButton);
        Host.AdvanceUntil(() => Requests(MainMenuManager2.RegisterResponseLabel) > before && BannerInView, 5, "the registration reply");
    }

    public void SignIn(string email, string password = Password)
    {
        if (!H.IsShown(LoginEmail)) H.Click(ToLoginButton);
        Fill(LoginEmail, email);
        Fill(LoginPassword, password);
        SetToggle(LoginTerms, true);
        H.Click(LoginButton);
    }

    /// <summary>Signs a new user up and in and waits until the details have arrived.</summary>
    public string NewUserSignedIn(string name = "Ann Example")
    {
        var email = NewEmail();
        SignUp(email, name);
        int before = Requests(MainMenuManager2.UserDetailResponseLabel);
        SignIn(email);
        Host.AdvanceUntil(() => Requests(MainMenuManager2.UserDetailResponseLabel) > before, 5, "the user details");
        Host.Advance(0.2);
        return email;
    }

    /// <summary>The session state of a freshly started process.</summary>
    public static void NewProcess()
    {
        ZLV_Backend.userID = 462;
        ZLV_Backend.DoWelcomeUser = true;
        ZLV_Backend.DoAskBasicInfo = false;
        ZLV_Backend.INTERVIEW_TYPE = "0";
        ZLV_Backend.VideoLocalPath = "";
        ZLV_Backend.IsUploadFromDashboard = false;
        ZLV_Backend.USER_DATA = "";
        ZLV_Backend.CATEGORIES_DATA = "";
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The speech engine at the edge of the machine: what the app asked it to say, instead of sound.</summary>
internal sealed class SpokenTexts : ITextToSpeech
{
    public List<string> Texts { get; } = new();
    public bool IsSpeaking => false;
    public void Initialize(string languageTag) { }
    public void Speak(string? text)
    {
        if (!string.IsNullOrEmpty(text)) Texts.Add(text);
    }
    public void Stop() { }
}
