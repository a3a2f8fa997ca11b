using System.Collections;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.Steps;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

/// <summary>
/// The main menu scene's controller. This half holds the accounts: waking, restoring the saved sign-in, the user's
/// details, sign-in and sign-up, password reset and change, settings and sign-out. The dashboard half fills
/// <see cref="DashboardScreen"/> through <see cref="BuildDashboard"/> and takes over where the user lands on it.
/// </summary>
public partial class MainMenuManager2 : BannerStyleController
{
    public const string LoginPanel = "Login";
    public const string SignUpPanel = "SignUp";
    public const double AppLoadingSeconds = 0.1;

    public static MainMenuManager2? Instance;

    public LoginRequestClass login_Request_Instance = new();
    public LoginResponseClass login_Response_Instance = new();
    public RegisterRequestClass register_Request_Instance = new();
    public RegisterResponseClass register_Response_Instance = new();
    public ForgotPasswordRequest ForgotPasswordRequestInstance = new();
    public ForgotPasswordResponse ForgotPasswordResponseInstance = new();
    public ResetPasswordRequest ResetPasswordRequestInstance = new();
    public ResetPasswordResponse ResetPasswordResponseInstance = new();
    public Refresh_User_Request Refresh_User_Request_Instance = new();
    public Refresh_User_Response Refresh_User_Response_Instance = new();
    public SocialLoginResponse SocialLoginResponseInstance = new();

    /// <summary>The sign-in and sign-up area: a panel manager whose panel "Login" is the sign-in panel.</summary>
    public SceneObject MainMenuScreen = null!;
    public SceneObject ForgotPasswordScreen = null!;
    public SceneObject ResetPasswordScreen = null!;
    public SceneObject SettingScreen = null!;
    public SceneObject DashboardScreen = null!;
    public SceneObject AppLoadingScreen = null!;
    public PanelManager WindowManagerInstance = null!;

    public InputField username_InputField_login = null!;
    public InputField password_InputField_login = null!;
    public Toggle TermsConditionToogleLogin = null!;
    public InputField name_InputField = null!;
    public InputField email_InputField = null!;
    public InputField password_InputField = null!;
    public Toggle TermsConditionToogle = null!;
    public InputField username_InputField_fp = null!;
    public InputField OldPass_InputField_rp = null!;
    public InputField NewPass_InputField_rp = null!;
    public InputField ConfirmPass_InputField_rp = null!;
    public Button ResetPasswordButton = null!;
    public Button AppleLoginButton = null!;

    /// <summary>Who is signed in, on the settings screen.</summary>
    public Text SettingUserName = null!;
    public Text SettingUserEmail = null!;

    // A fresh controller holds no reply until one is parsed; a parsed reply may still have an empty result.
    private bool _holdsUserDetails;

    // Set when the wake sends the user to the splash: the restore would only start exchanges the load then drops.
    private bool _leaving;

    /// <summary>The dashboard half fills the dashboard screen; called once, while the scene is built.</summary>
    partial void BuildDashboard(SceneObject dashboardScreen);

    /// <summary>The user has landed on the dashboard with the details in; the dashboard half shows its home page.</summary>
    partial void OnDashboardOpened();

    /// <summary>After the sign-out has shown the sign-in screen.</summary>
    partial void OnSignedOut();

    /// <summary>The incoming-link check, whenever the user's details become available.</summary>
    partial void RunDeepLinkCheck();

    /// <summary>Hands the template's dashboard screen to the controller and lets the dashboard half build it.</summary>
    public void AttachDashboard(SceneObject dashboardScreen)
    {
        DashboardScreen = dashboardScreen;
        BuildDashboard(dashboardScreen);
    }

    protected override void Awake()
    {
        if (!LongLivedService.IsPresent(SocialLoginManager.Instance, Engine))
        {
            _leaving = true;
            Engine.Scenes.Load(ZLV_Backend.SPLASH_SCENE);
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (_leaving) return;
        RestoreSession();
    }

    public void ShowLoginMenu()
    {
        MainMenuScreen.SetActive(true);
        StartStep(ShowAppLoadingScreen(), nameof(ShowAppLoadingScreen));
        WindowManagerInstance.OpenPanel(LoginPanel);
    }

    public IEnumerator ShowAppLoadingScreen()
    {
        AppLoadingScreen.SetActive(true);
        yield return Wait.Seconds(AppLoadingSeconds);
        AppLoadingScreen.SetActive(false);
    }

    /// <summary>The e-mail rule of every form of the app, usable from any scene.</summary>
    public static bool validateEmail(string? email) => EmailCheck.IsValid(email);

    public void LoginUsingFacebook() => Social?.LoginUsingFacebook();

    public void LoginUsingGoogle() => Social?.LoginUsingGoogle();

    public void LoginUsingApple() => Social?.LoginUsingApple();

    private SocialLoginManager? Social => LongLivedService.IsPresent(SocialLoginManager.Instance, Engine) ? SocialLoginManager.Instance : null;
}
