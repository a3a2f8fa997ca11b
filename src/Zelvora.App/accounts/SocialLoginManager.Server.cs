using System.Collections;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

public sealed partial class SocialLoginManager
{
    public const string SocialRequestLabel = "#### SocialLoginCallback REQUEST : ";
    public const string SocialResponseLabel = "#### SocialLoginCallback RESPONSE: ";

    /// <summary>Builds the sign-in request for the provider of <see cref="LoginType"/> and starts the exchange.</summary>
    public void SocialLoginCallback()
    {
        var request = SocialLoginRequestInstance;
        (request.email, request.password, request.name, request.type, request.social_id) = LoginType switch
        {
            "Google" => (GoogleLogin_ResponseInstance.email, GoogleLogin_ResponseInstance.id, GoogleLogin_ResponseInstance.name, "3", GoogleLogin_ResponseInstance.id),
            "Facebook" => (FBLoginResponse_.email, FBLoginResponse_.id, FBLoginResponse_.name, "2", FBLoginResponse_.id),
            _ => (AppleLogin_ResponseInstance.AppleUserEmail, AppleLogin_ResponseInstance.AppleUserID, AppleLogin_ResponseInstance.AppleUserFullName, "4", AppleLogin_ResponseInstance.AppleUserID),
        };
        // The provider's id is no secret: what proves the sign-in is the token, which the server verifies.
        request.provider_token = _providerToken;
        _providerToken = "";
        StartStep(SocialLoginCallbackCo(RecordJson.Serialize(request)), nameof(SocialLoginCallbackCo));
    }

    public IEnumerator SocialLoginCallbackCo(string Bodyjson)
    {
        var spec = new ExchangeSpec
        {
            Url = ZLV_Backend.SINGUP,
            RequestLabel = SocialRequestLabel,
            ReplyLabel = SocialResponseLabel,
            FailureMessage = ExchangeSpec.Failed,
        };
        // The step is the manager's, so it survives a scene load; the banner is the main menu's, read when it is needed.
        return Exchange.Json(this, new MenuOverlay(), spec, Bodyjson, new ExchangeBranches<SocialLoginResponse>
        {
            Store = reply => SocialLoginResponseInstance = reply,
            OnTrue = SignedIn,
        });
    }

    private void SignedIn(SocialLoginResponse reply)
    {
        if (!DecimalId.TryRead(reply.data.id, out var id))
        {
            Engine.Log.Warning(SocialResponseLabel + "the user id is not a decimal integer; not signed in");
            Menu?.OpenNotification(ExchangeSpec.Failed, 2, BannerTone.Error);
            return;
        }
        ZLV_Backend.userID = id;
        var sent = SocialLoginRequestInstance;
        (reply.data.email, reply.data.password, reply.data.name, reply.data.type, reply.data.social_id) = (sent.email, sent.password, sent.name, sent.type, sent.social_id);
        // Saved before the details are asked for: that request carries the bearer token kept with the saved sign-in.
        Engine.Preferences.Set(ZLV_Backend.SOCIAL_LOGIN_KEY, RecordJson.Serialize(reply));
        Engine.Preferences.Flush();
        if (Menu is not { } menu) return;
        menu.GetUserDetails(reply.data.id);
        menu.ResetPasswordButton.Owner.SetActive(false);
        menu.DashboardScreen.SetActive(true);
        menu.OpenNotification("Success..", 2);
    }

    /// <summary>The main menu's overlay as it is when a banner is due.</summary>
    private sealed class MenuOverlay : IStatusOverlay
    {
        public void ShowLoadingScreen() => Menu?.ShowLoadingScreen();

        public void HideLoadingScreen() => Menu?.HideLoadingScreen();

        public void OpenNotification(string msg, int length, BannerTone tone = BannerTone.Notice) => Menu?.OpenNotification(msg, length, tone);
    }
}
