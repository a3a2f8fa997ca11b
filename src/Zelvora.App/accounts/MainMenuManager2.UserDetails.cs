using System.Collections;
using Zelvora.App.Core;
using Zelvora.App.Services;
using Zelvora.App.VideoCV.Speech;
using Zelvora.Contracts;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

public partial class MainMenuManager2
{
    public const string UserDetailRequestLabel = "#### USER DETAIL REQUEST : ";
    public const string UserDetailResponseLabel = "#### USER DETAIL RESPONSE: ";
    public const string WelcomeSpeech = "Welcome to Zelvora";

    /// <summary>Seconds before an empty details reply loads the scene again, so a dead network is not asked in a tight loop.</summary>
    public const float ReloadDelaySeconds = 1;

    /// <summary>True once a details reply (or the cached one) is held by this controller.</summary>
    public bool HoldsUserDetails => _holdsUserDetails;

    public void GetUserDetails(string user_id)
    {
        // Named before the cache is read: sign-out drops the kept copy of this very request.
        Refresh_User_Request_Instance.userid = user_id;
        if (ZLV_Backend.USER_DATA.Length > 0 && RecordJson.TryParse<Refresh_User_Response>(ZLV_Backend.USER_DATA, out var cached))
        {
            HoldUserDetails(cached);
            RunDeepLinkCheck();
            OnDashboardOpened();
            return;
        }
        // An unreadable cache (the text of a reply that was not JSON) counts as none: the server is asked again.
        ShowLoadingScreen();
        StartStep(GetUserDetailsCo(RecordJson.Serialize(Refresh_User_Request_Instance)), nameof(GetUserDetailsCo));
    }

    public IEnumerator GetUserDetailsCo(string Bodyjson)
        => Exchange.Json(this, this, DetailsSpec, Bodyjson, new ExchangeBranches<Refresh_User_Response>
        {
            Store = HoldUserDetails,
            OnReplyText = text =>
            {
                ZLV_Backend.USER_DATA = text;
                if (ZLV_Backend.DoWelcomeUser)
                {
                    if (LongLivedService.IsPresent(ZLV_TextToSpeechManager.Instance, Engine)) ZLV_TextToSpeechManager.Instance!.Speak(WelcomeSpeech);
                    ZLV_Backend.DoWelcomeUser = false;
                }
            },
            OnTrue = reply =>
            {
                OpenNotification("Welcome " + reply.data.name, 2);
                RunDeepLinkCheck();
                if (LongLivedService.IsPresent(FB_NotificationManager.Instance, Engine)) FB_NotificationManager.Instance!.ListenForToken();
                OnDashboardOpened();
                AskBasicInfoOnce();
            },
            OnFalse = _ =>
            {
                OpenNotification(ExchangeSpec.ServerError, 2, BannerTone.Error);
                AskBasicInfoOnce();
            },
            OnOther = _ => AskBasicInfoOnce(),
            OnFailure = () =>
            {
                OpenNotification(ExchangeSpec.ServerError, 2, BannerTone.Error);
                Invoke(nameof(ReloadMainMenuScene), ReloadDelaySeconds);
                AskBasicInfoOnce();
            },
        });

    // Kept, so a user signed in on this device reaches the dashboard (and practice offline) while the server is out of reach.
    private static ExchangeSpec DetailsSpec => Spec(ZLV_Backend.REFRESH_USER, UserDetailRequestLabel, UserDetailResponseLabel) with { KeptForOffline = true };

    /// <summary>The scene again, which restores the sign-in and, with nothing cached, asks for the details anew.</summary>
    public void ReloadMainMenuScene() => Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);

    public void Logout()
    {
        var token = SavedSignIn.Token(Engine);
        // Their details stay on the device no longer than their sign-in.
        OfflineReplies.Forget(Engine, DetailsSpec.Url, RecordJson.Serialize(Refresh_User_Request_Instance));
        Refresh_User_Response_Instance = new();
        _holdsUserDetails = false;
        ZLV_Backend.USER_DATA = "";
        ZLV_Backend.DoAskBasicInfo = true;
        Social?.SignOutFromAllMethods();
        // On disk at once: a crash after signing out must not find the saved sign-in at the next start.
        Engine.Preferences.Flush();
        RevokeSession(token);
        OnSignedOut();
    }

    private void HoldUserDetails(Refresh_User_Response reply)
    {
        Refresh_User_Response_Instance = reply;
        _holdsUserDetails = true;
    }

    // Only after a sign-in made in this process; with no reply held there is nobody to ask about.
    private void AskBasicInfoOnce()
    {
        if (!ZLV_Backend.DoAskBasicInfo) return;
        ZLV_Backend.DoAskBasicInfo = false;
        if (_holdsUserDetails && UserCareerInfoManager.Instance is { IsDestroyed: false } prompt) prompt.CheckAndOpenBasicDetails();
    }
}
