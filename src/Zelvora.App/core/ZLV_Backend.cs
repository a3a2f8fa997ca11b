/*
 * Gathers the addresses, preference keys, scene names and session values that the app shares as
 * static members. Unless a step's spec decides it, Exchange compares the step's address with
 * MAIN_URL to choose whether the bearer token goes along. SavedSignIn finds that token in the
 * preference store under the sign-in keys held here. The fields that are not constants can be
 * reassigned from anywhere, and no event tells their readers of a change.
 */
namespace Zelvora.App.Core;

/// <summary>
/// Run-wide configuration and session state. Nothing here is persisted. The fields are initialised in the order
/// written: the settings first, then <see cref="MAIN_URL"/>, then each endpoint joined to it once, so a later change
/// of <see cref="MAIN_URL"/> moves no endpoint.
/// </summary>
public static class ZLV_Backend
{
    /// <summary>
    /// Has to stay above its readers: a static field initialised earlier would see only the default
    /// value.
    /// </summary>
    private static readonly BuildSettings Settings = BuildSettings.Seal();

    /// <summary>
    /// SavedSignIn tries this entry first and passes on to the social one when it is absent,
    /// unparsable or holds an empty token. Changing the text would leave sign-ins already saved
    /// under it unfound.
    /// </summary>
    public const string MANUAL_LOGIN_KEY = "MANUAL_LOGIN_KEY";
    public const string SOCIAL_LOGIN_KEY = "SOCIAL_LOGIN_KEY";
    public const string INTRO_KEY = "INTRO_KEY";

    /// <summary>
    /// Doubles as the prefix test for authorization, by ordinal comparison. After a reassignment
    /// the endpoints below keep the old prefix, while GuestCredential.Spec, built on each access,
    /// follows the new one.
    /// </summary>
    public static string MAIN_URL = Settings.ApiAddress;

    /// <summary>
    /// Joined without a separator, so the slash before "auth" has to come from the end of MAIN_URL.
    /// </summary>
    public static string LOGIN = MAIN_URL + "auth/login";
    public static string SINGUP = MAIN_URL + "auth/signup";
    public static string FORGOT_PASSWORD = MAIN_URL + "auth/forgotpassword";
    public static string CHANGE_PASSWORD = MAIN_URL + "auth/changepassword";
    public static string REFRESH_USER = MAIN_URL + "auth/refresh_user";
    public static string LOGOUT = MAIN_URL + "auth/logout";
    public static string APPLE_USER_INFO = MAIN_URL + "apple_user";
    public static string SEND_DEVICE_TOKEN = MAIN_URL + "auth/app_installation";
    public static string FEEDBACK = MAIN_URL + "/auth/feedback";
    public static string GET_APP_VERSION = MAIN_URL + "/auth/configuration";
    public static string GET_INTERVIEW_CATEGORY = MAIN_URL + "interview/categories";
    public static string GET_INTERVIEW_LIST = MAIN_URL + "interview/list";
    public static string GET_INTERVIEW_QUESTIONS = MAIN_URL + "interview/questions";
    public static string UPLOAD_INTERVIEW_RECORDING = MAIN_URL + "cv/interview_recording_upload";
    public static string INTERVIEW_RECORDINGS = MAIN_URL + "cv/interview_recordings";
    public static string UPLOAD_VIEO_CV = MAIN_URL + "cv/video_cv_upload";
    public static string VIDEO_CV_FIREBASE = MAIN_URL + "cv/video_cv_firebase";
    public static string PERSONALISE_URL = MAIN_URL + "cv/create_personalise_url";
    public static string UPDATE_CV_PROFILE = MAIN_URL + "cv/update_cv_profile";
    public static string SEARCH_JOB = MAIN_URL + "jobs/job_list";
    public static string APPLY_JOB = MAIN_URL + "jobs/apply_job";

    public static string API_KEY = Settings.ShortLinkApiKey;
    /// <summary>
    /// Escaping keeps a reserved character inside the key parameter: "a&amp;b" is sent as "a%26b"
    /// instead of starting a second parameter. API_KEY is read once, here, so it must be
    /// initialised above.
    /// </summary>
    public static string GENERATE_DYNAMIC_LINK = Settings.ShortLinkHost + "v1/shortLinks?key=" + Uri.EscapeDataString(API_KEY);
    /// <summary>The web site followed by one "/": every interview link starts with it.</summary>
    public static string INTERVIEW_LINK_PREFIX = Settings.WebSite.TrimEnd('/') + "/";
    public static string DYNAMIC_LINK_DOMAIN = Settings.DynamicLinkDomain;
    public static string SHARE_IMAGE_URL = Settings.ShareImageUrl;
    public static string VIMEO_CREATE_VIDEO = Settings.VideoHostingApi + "me/videos";

    /// <summary>Replaced by "gs://{0}/" with the bucket the storage service names when it initialises.</summary>
    public static string StorageBucket = "gs://" + Settings.StorageBucketName + "/";

    public static string AndroidAppURL = Settings.WebSite + "app?id=" + Settings.AndroidPackage + "&hl=en";
    public static string iOSURL = Settings.WebSite + "app?platform=ios";
    public static string PRIVACY_POLICY = Settings.WebSite + "privacy";
    public static string VIDEO_CV_DEEPLINK = Settings.WebSite + "app";

    public static string VIDEO_CV_TEXT = "Create your video CV and increase your chances by more then 70% to get interview call, get your profile visible and audible to impress your future employers, be proactive and create your video CV Now.";

    public const string SPLASH_SCENE = "0_SplashScene";
    public const string MAIN_MENU_SCENE_NEW = "1_MainMenuSceneNew";
    public const string CREATE_VIDEO_CV_SCENE = "2_CreateCVScene";
    public const string PRACTICE_INTERVIEW_SCENE = "3_PracticeInterviewScene";
    public const string QTV_HOME = "QTV_MainMenu";
    public const string QTV_INTERVIEW = "QTV_MainApp";

    /// <summary>
    /// Held as text: "2.10" sorts before "2.9" unless the parts are compared as numbers.
    /// </summary>
    public static string CurrentAndroidVersion = "2.9";
    public static string CurrentiOSVersion = "2.3";

    public static int userID = 462;
    /// <summary>
    /// Static, so it lasts as long as the process and is shared by every engine in it, unlike the
    /// token SavedSignIn keeps per engine.
    /// </summary>
    public static bool DoWelcomeUser = true;
    public static bool DoAskBasicInfo;
    public static string INTERVIEW_TYPE = "0";
    public static string VideoLocalPath = "";
    public static bool IsUploadFromDashboard;
    public static string USER_DATA = "";
    public static string CATEGORIES_DATA = "";
}
