using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Platform.SignIn;

namespace Zelvora.App.Accounts;

/// <summary>
/// The social sign-in service: Facebook, Google and Apple in the system browser, the sign-in at our server with the
/// provider's token, and the sign-out of every provider. It lives on the object that also carries the incoming-link
/// service, and reports to the user through the main menu's overlay.
/// </summary>
public sealed partial class SocialLoginManager : LongLivedService
{
    public const string SignOutLogLine = "#### SignOutFromAllMethods ";
    public const string FacebookLogoutLogLine = "Facebook Logout";
    public const string GoogleSignOutLogLine = "#### Google Sign-Out";

    /// <summary>The preference key text "AppleUserDataKey"; nothing stores a value under it, and <see cref="LogoutFromApple"/> deletes it.</summary>
    public const string AppleUserDataKey = "AppleUserDataKey";

    public static SocialLoginManager? Instance;

    /// <summary>The provider of the sign-in in progress, or of the last one tried: "Facebook", "Google" or "Apple".</summary>
    public string LoginType = "";
    public FBLoginResponse FBLoginResponse_ = new();
    public GoogleLogin_Response GoogleLogin_ResponseInstance = new();

    /// <summary>The app's client id at Google (a setting of the build).</summary>
    public string webClientId = "";
    public GoogleSignInConfiguration configuration = new();
    public bool IsGoogleInProgress;

    /// <summary>Present only where this build offers Sign in with Apple.</summary>
    public AppleSignInService? AppleAuthService;
    public AppleLogin_Response AppleLogin_ResponseInstance = new();
    public AppleUserInfo_Response AppleUserInfo_ResponseInstance = new();
    public SocialLoginRequest SocialLoginRequestInstance = new();

    /// <summary>The sign-in made in this process only; a restored one lives in the main menu's own field.</summary>
    public SocialLoginResponse SocialLoginResponseInstance = new();

    private SocialSignInSettings? _defaultSettings;

    // What the provider issued at this run's sign-in: sent once to our server, which verifies it; never logged.
    private string _providerToken = "";

    // The provider sessions of this run, which sign-out ends.
    private bool _googleSignedIn;
    private bool _facebookSignedIn;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
        webClientId = Settings.GoogleClientId;
        configuration = new GoogleSignInConfiguration { WebClientId = webClientId, RequestIdToken = true };
        AppleAuthService = AppleService();
    }

    /// <summary>The incoming-link service on the same object; every reader of the remembered link reaches it here.</summary>
    public Dashboard.DynamicLinksManager? DynamicLinksManagerInstance => Owner?.GetComponent<Dashboard.DynamicLinksManager>();

    protected override void Start() => DynamicLinksManagerInstance?.InitFirebase();

    /// <summary>The provider settings the host registered, else those of the build and the environment.</summary>
    private SocialSignInSettings Settings => Engine.Services.TryGet<SocialSignInSettings>()
        ?? (_defaultSettings ??= SocialSignInSettings.FromEnvironment(Environment.GetEnvironmentVariable, BuildSettings.Current.ServerAddress));

    /// <summary>Whether this build offers Sign in with Apple, by the settings in force now.</summary>
    public bool OffersApple => Settings.AppleSupported;

    private AppleSignInService? AppleService() => Settings.AppleSupported ? new AppleSignInService(Settings.AppleAuthority, Settings.AppleClientId) : null;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        CancelBrowserSignIn();
    }

    /// <summary>Ends every sign-in: the provider sessions of this run, the saved sign-in and the dashboard.</summary>
    public void SignOutFromAllMethods()
    {
        // Only a Google sign-in made in this process holds a Google session; a restored one does not.
        if (SocialLoginResponseInstance.data.type == "3") SignOutOfGoogle();
        if (_facebookSignedIn) LogoutFacebook();
        var store = Engine.Preferences;
        store.Delete(ZLV_Backend.SOCIAL_LOGIN_KEY);
        store.Delete(ZLV_Backend.MANUAL_LOGIN_KEY);
        SavedSignIn.ForgetThisRun(Engine);
        if (Menu is { } menu)
        {
            menu.DashboardScreen.SetActive(false);
            menu.ShowLoginMenu();
        }
        Engine.Log.Info(SignOutLogLine);
    }

    public void LogoutFacebook()
    {
        Engine.Log.Info(FacebookLogoutLogLine);
        _facebookSignedIn = false;
        FBLoginResponse_.access_token = "";
    }

    public void LogoutFromApple() => Engine.Preferences.Delete(AppleUserDataKey);

    private void SignOutOfGoogle()
    {
        if (!_googleSignedIn) return;
        _googleSignedIn = false;
        Engine.Log.Info(GoogleSignOutLogLine);
    }

    private static MainMenuManager2? Menu => MainMenuManager2.Instance is { IsDestroyed: false } menu ? menu : null;
}

/// <summary>What a Google sign-in asks for; built when the manager wakes and set again at each sign-in.</summary>
public sealed class GoogleSignInConfiguration
{
    public string WebClientId = "";
    public bool RequestIdToken;
    public bool RequestEmail;

    /// <summary>Kept off at every sign-in: games sign-in has no desktop form.</summary>
    public bool UseGameSignIn;

    /// <summary>The scopes the browser sign-in asks for.</summary>
    public string Scope => string.Join(' ', new[] { RequestIdToken ? "openid" : "", "profile", RequestEmail ? "email" : "" }.Where(s => s.Length > 0));
}

/// <summary>The Sign in with Apple service of a build that offers it: the issuer and the app's service id there.</summary>
public sealed record AppleSignInService(string Authority, string ClientId);
