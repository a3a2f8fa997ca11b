using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.Platform.Crash;
using Zelvora.Platform.DeepLinks;

namespace Zelvora.App.Dashboard;

/// <summary>
/// The incoming-link service, on the social sign-in service's object: it remembers the link that opened the app
/// until the main menu recognises it and the chosen scene takes it.
/// </summary>
public sealed class DynamicLinksManager : LongLivedService
{
    public const string AppLinkPrefix = "zelvora://app/";
    public const string DependencyFailureLog = "Could not resolve all Firebase dependencies: ";
    public const string ReceivedLogLabel = "#### DYNAMIC LINK RECEIVED: ";

    public static DynamicLinksManager? Instance;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool isInitialied;

    /// <summary>The remembered incoming link: the whole address as received, then only the part behind the prefix; "" when none.</summary>
    public string LinkData = "";

    /// <summary>The parts of <see cref="LinkData"/> split at "/", once it is recognised.</summary>
    public string[]? CategoryData;

    private IDeepLinks? _links;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    /// <summary>Asks the platform whether links can arrive; called by the sign-in service when it starts.</summary>
    public void InitFirebase()
    {
        _links = Engine.Services.TryGet<IDeepLinks>();
        var check = _links?.CheckDependenciesAsync() ?? Task.FromResult(DependencyStatus.UnavailableMissing);
        check.ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            PostToMainThread(() =>
            {
                dependencyStatus = status;
                if (status == DependencyStatus.Available) InitializeFirebase();
                else Engine.Log.Info(DependencyFailureLog + status);
            }, nameof(InitFirebase));
        }, TaskScheduler.Default);
    }

    public void InitializeFirebase()
    {
        if (isInitialied || _links == null) return;
        isInitialied = true;
        _links.LinkReceived += OnDynamicLink;
    }

    /// <summary>A link that reached the app (its start, a later launch, a clicked notification).</summary>
    public void OnDynamicLink(object? sender, string link)
    {
        var scene = Engine.Scenes.ActiveSceneName;
        if (scene != ZLV_Backend.MAIN_MENU_SCENE_NEW && scene != ZLV_Backend.SPLASH_SCENE) return;
        if (IsPresent(SocialLoginManager.Instance, Engine) && SocialLoginManager.Instance!.IsGoogleInProgress) return;
        LinkData = AsWebLink(link);
        CategoryData = null;
        Engine.Log.Info(ReceivedLogLabel + link);
        if (IsPresent(MainMenuManager2.Instance, Engine)) MainMenuManager2.Instance!.CheckIfOpenedFromDeepLink();
    }

    /// <summary>
    /// The web site's address for the same place: the desktop scheme's "zelvora://app/…" stands for the interview
    /// link "…" behind the prefix, so both forms are recognised alike. Other links stay as they are.
    /// </summary>
    public static string AsWebLink(string link)
        => link.StartsWith(AppLinkPrefix, StringComparison.OrdinalIgnoreCase) ? ZLV_Backend.INTERVIEW_LINK_PREFIX + link[AppLinkPrefix.Length..] : link;

    protected override void OnDestroy()
    {
        if (_links != null && isInitialied) _links.LinkReceived -= OnDynamicLink;
        if (Instance == this) Instance = null;
    }

    /// <summary>The remembered link of the live service in <paramref name="engine"/>, or "" when there is none.</summary>
    public static string PendingLink(Zelvora.Engine.GameEngine engine)
        => IsPresent(Instance, engine) ? Instance!.LinkData ?? "" : "";
}
