using System.Collections;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;
using Zelvora.Platform.Share;

namespace Zelvora.App.Core;

/// <summary>
/// The first scene's controller: the intro pages on the first run, then the version check, which repeats every
/// second until the server answers and then opens the main menu or, for any other version, the update prompt.
/// </summary>
public sealed class SplashScreenManager : BannerStyleController
{
    public const string VersionRequestLabel = "#### APP VERSION REQUEST : ";
    public const string VersionResponseLabel = "#### APP VERSION RESPONSE: ";
    public const double VersionTimeoutSeconds = 5;
    public const string OfflineStartLabel = "#### OFFLINE START : ";

    public static SplashScreenManager? Instance;

    public AppVersion_Request AppVersion_Request_Instance = new();
    public AppVersion_Response AppVersion_Response_Instance = new();
    public SceneObject IntroScreen = null!;
    public SceneObject[] IntroDots = [];
    public ScrollSnap IntroScrollSnap = null!;
    public ModalWindow AlertModalWindowManagerInstance = null!;
    public SceneObject Canvas_ = null!;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        IntroScrollSnap.PageChanged += _ => ShowActiveIntroDots();
        if (Engine.Preferences.Has(ZLV_Backend.INTRO_KEY))
        {
            OnClickGetStarted();
            return;
        }
        IntroScreen.SetActive(true);
        ShowActiveIntroDots();
    }

    public void OnClickGetStarted()
    {
        Engine.Preferences.Set(ZLV_Backend.INTRO_KEY, ZLV_Backend.INTRO_KEY);
        Engine.Preferences.Flush();
        IntroScreen.SetActive(false);
        AppVersion_Request_Instance.device_type = "4";
        CheckAppVersion();
    }

    public void CheckAppVersion()
    {
        ShowLoadingScreen();
        StartStep(GetUserDetailsCo(RecordJson.Serialize(AppVersion_Request_Instance)), nameof(GetUserDetailsCo));
    }

    public IEnumerator GetUserDetailsCo(string Bodyjson)
    {
        var spec = new ExchangeSpec
        {
            Url = ZLV_Backend.GET_APP_VERSION,
            RequestLabel = VersionRequestLabel,
            ReplyLabel = VersionResponseLabel,
            TimeoutSeconds = VersionTimeoutSeconds,
            FailureMessage = null,
        };
        return Exchange.Json(this, this, spec, Bodyjson, new ExchangeBranches<AppVersion_Response>
        {
            Store = reply => AppVersion_Response_Instance = reply,
            OnReplyText = _ => HideLoadingScreen(),
            OnTrue = reply =>
            {
                // Exact text: "2.10", "3.0" and "2.9 " are all some other version than ours.
                if (reply.data.version == ZLV_Backend.CurrentAndroidVersion) LoadMainMenuScene();
                else AlertModalWindowManagerInstance.Open();
            },
            OnFalse = _ => LoadMainMenuScene(),
            OnFailure = OnServerOutOfReach,
        });
    }

    /// <summary>
    /// A user signed in on this device goes on to what it keeps (the dashboard, interviews opened before, the upload
    /// queue) rather than waiting for the server; anyone else can do nothing without it, so it is asked again.
    /// </summary>
    private void OnServerOutOfReach()
    {
        if (SavedSignIn.Token(Engine).Length > 0)
        {
            Engine.Log.Info(OfflineStartLabel + "the version check is left for the next start");
            LoadMainMenuScene();
            return;
        }
        Invoke(nameof(CheckAppVersion), 1);
    }

    public void LoadMainMenuScene() => Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);

    public void GoToStore() => Engine.Services.Get<IBrowserOpener>().OpenOrShow(Engine, ZLV_Backend.AndroidAppURL);

    public void ShowActiveIntroDots()
    {
        foreach (var dot in IntroDots) dot.GetChild(0).SetActive(false);
        int page = IntroScrollSnap.currentPage;
        if (page >= 0 && page < IntroDots.Length) IntroDots[page].GetChild(0).SetActive(true);
    }

    /// <summary>A diagnostic nothing in the app starts: reports the canvas' state every two seconds and keeps it shown.</summary>
    public void CheckCanvas()
    {
        Engine.Log.Info("Canvas : " + (Canvas_.ActiveSelf ? "True" : "False"));
        Canvas_.SetActive(true);
        Invoke(nameof(CheckCanvas), 2);
    }
}
