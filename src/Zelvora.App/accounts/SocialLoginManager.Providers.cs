/*
 * Runs the Facebook, Google and Apple sign-ins from button press to provider result. Each Login
 * method checks the terms, records the provider in LoginType and passes a request to
 * OpenInBrowser, which later calls the matching callback on the main thread. A timeout is handled
 * there, so the callbacks do not see that outcome. On success the Google and Apple callbacks copy
 * the identity into their record, while Facebook needs a further web request for it. All three
 * paths then set _providerToken before calling SocialLoginCallback, the step they share.
 */
using System.Collections;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.Steps;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;
using Zelvora.Platform.SignIn;

namespace Zelvora.App.Accounts;

public sealed partial class SocialLoginManager
{
    public const string FacebookFields = "id,name,first_name,last_name,email,picture";
    public const string FacebookRequestUrlLabel = "FB Data Request URL : ";
    public const string FacebookDetailsLabel = "#### GetFBUserDetails Response : ";

    /// <summary>
    /// Returns as soon as the browser step has started; the outcome arrives later in
    /// FacebookLoginCallback.
    /// </summary>
    public void LoginUsingFacebook()
    {
        if (!TermsAccepted()) return;
        Menu?.ShowLoadingScreen();
        // Set before the browser opens, because Finish reads it to name the provider in the
        // timeout log and to decide whether to clear the Google flag.
        LoginType = "Facebook";
        OpenInBrowser(new ProviderSignInRequest
        {
            Provider = "Facebook",
            ClientId = Settings.FacebookAppId,
            Scope = "public_profile email",
            AuthorizeEndpoint = Settings.FacebookDialog,
            TokenEndpoint = Settings.FacebookTokenEndpoint,
            Timeout = Settings.BrowserTimeout,
        }, FacebookLoginCallback);
    }

    /// <summary>
    /// Takes only the access token from the result. The user's id and profile are fetched with it
    /// by GetFBUserDetails, so the sign-in is not complete when this returns.
    /// </summary>
    private void FacebookLoginCallback(ProviderSignInResult result)
    {
        var log = Engine.Log;
        switch (result.Outcome)
        {
            case ProviderSignInOutcome.Cancelled:
                log.Info("User Canceled login!");
                log.Info("Facebook Login Error Callback Cancelled : " + RawResult(result));
                Menu?.OpenNotification("Cancelled..", 3);
                return;
            case ProviderSignInOutcome.Failed:
                log.Info("Facebook Login Error Callback : " + result.Error);
                Menu?.HideLoadingScreen();
                return;
        }
        // An outcome the switch does not return on, such as Succeeded, still needs a token, since
        // the details request is built from it.
        if (result.AccessToken.Length == 0)
        {
            log.Info("Facebook Login Empty Callback!");
            Menu?.HideLoadingScreen();
            Menu?.OpenNotification(ExchangeSpec.Failed, 2, BannerTone.Error);
            return;
        }
        log.Info("#### Facebook Login Success Callback : " + RawResult(result));
        // Holds nothing but the token for now; GetFBUserDetails reads it from here and later
        // replaces the whole record.
        FBLoginResponse_ = new FBLoginResponse { access_token = result.AccessToken };
        _facebookSignedIn = true;
        StartStep(GetFBUserDetails(), nameof(GetFBUserDetails));
    }

    // The login result as the log shows it; the log masks the token.
    private static string RawResult(ProviderSignInResult result) =>
        RecordJson.Serialize(new FBLoginResponse { access_token = result.AccessToken });

    /// <summary>
    /// Runs as a step: it yields until the HTTP exchange is done, then either stops with an error
    /// banner or completes the record and moves on to SocialLoginCallback.
    /// </summary>
    public IEnumerator GetFBUserDetails()
    {
        // Both values are escaped so that reserved characters cannot split the query; the commas
        // in the field list, for example, go out as %2C.
        var address = Settings.FacebookGraph + "me?access_token=" + Uri.EscapeDataString(FBLoginResponse_.access_token)
            + "&fields=" + Uri.EscapeDataString(FacebookFields);
        Engine.Log.Info(FacebookRequestUrlLabel + address);
        var exchange = Engine.Services.Get<IHttpService>().Send(HttpCall.Get(address));
        yield return Wait.Until(() => exchange.IsDone);
        var text = exchange.Reply.Text;
        Engine.Log.Info(FacebookDetailsLabel + text);
        // Text can parse as a record and still carry no user id, so both conditions are tested.
        if (!RecordJson.TryParse<FBLoginResponse>(text, out var details) || details.id.Length == 0)
        {
            // No user id, no request: the server would refuse it anyway, and the user learns nothing from waiting.
            Menu?.HideLoadingScreen();
            Menu?.OpenNotification(ExchangeSpec.Failed, 2, BannerTone.Error);
            yield break;
        }
        // The parsed details are about to replace the record that holds the token, so the token is
        // carried over first.
        details.access_token = FBLoginResponse_.access_token;
        FBLoginResponse_ = details;
        _providerToken = details.access_token;
        SocialLoginCallback();
    }

    public void LoginUsingGoogle()
    {
        if (!TermsAccepted()) return;
        IsGoogleInProgress = true;
        LoginType = "Google";
        Menu?.ShowLoadingScreen();
        // A fresh record for each attempt, so no id, name or picture from an earlier one remains
        // if this one fails.
        GoogleLogin_ResponseInstance = new GoogleLogin_Response();
        configuration.UseGameSignIn = false;
        configuration.RequestIdToken = true;
        configuration.RequestEmail = true;
        OpenInBrowser(new ProviderSignInRequest
        {
            Provider = "Google",
            Authority = Settings.GoogleAuthority,
            ClientId = configuration.WebClientId,
            ClientSecret = Settings.GoogleClientSecret,
            Scope = configuration.Scope,
            Timeout = Settings.BrowserTimeout,
        }, GoogleSignInCallback);
    }

    /// <summary>
    /// Fills the record made in LoginUsingGoogle. OpenInBrowser drops the result of a replaced
    /// wait, so an older attempt does not write into a newer record.
    /// </summary>
    private void GoogleSignInCallback(ProviderSignInResult result)
    {
        var record = GoogleLogin_ResponseInstance;
        switch (result.Outcome)
        {
            case ProviderSignInOutcome.Succeeded:
                record.id = result.Subject;
                record.name = result.Name;
                record.email = result.Email;
                // Text that is not an absolute URI leaves the picture null instead of throwing, so
                // a bad picture does not stop the sign-in.
                record.profile_pic = Uri.TryCreate(result.Picture, UriKind.Absolute, out var picture) ? picture : null;
                record.IsSuccess = true;
                Engine.Log.Info("#### GoogleSignInCallback : " + RecordJson.Serialize(record));
                _providerToken = result.IdToken;
                _googleSignedIn = true;
                // Cleared here because this case returns before the shared reset at the end of the
                // method.
                IsGoogleInProgress = false;
                SocialLoginCallback();
                return;
            case ProviderSignInOutcome.Cancelled:
                record.IsSuccess = false;
                Menu?.OpenNotification("Canceled..", 2);
                break;
            default:
                // A Failed outcome with error "IOException" logs "#### Got Error: Failed MESSEGE :
                // IOException"; with no error text only the outcome is named.
                Engine.Log.Info(result.Error.Length > 0
                    ? "#### Got Error: " + result.Outcome + " MESSEGE : " + result.Error
                    : "#### Got Unexpected Exception?!?" + result.Outcome);
                record.IsSuccess = false;
                Menu?.OpenNotification(ExchangeSpec.Failed, 2, BannerTone.Error);
                break;
        }
        IsGoogleInProgress = false;
    }

    /// <summary>
    /// Availability is tested before the terms, so a build without Apple sign-in shows its
    /// not-supported screen even when the terms box is unticked.
    /// </summary>
    public void LoginUsingApple()
    {
        AppleAuthService = AppleService();
        if (AppleAuthService is not { } apple)
        {
            Menu?.AppleNotSupportedScreen.SetActive(true);
            return;
        }
        if (!TermsAccepted()) return;
        LoginType = "Apple";
        Menu?.ShowLoadingScreen();
        OpenInBrowser(new ProviderSignInRequest
        {
            Provider = "Apple",
            Authority = apple.Authority,
            ClientId = apple.ClientId,
            Scope = "openid name email",
            // Apple sends the name and e-mail only in a form posted back to the redirect.
            AuthorizeParameters = new Dictionary<string, string> { ["response_mode"] = "form_post" },
            Timeout = Settings.BrowserTimeout,
        }, AppleSignInCallback);
    }

    private void AppleSignInCallback(ProviderSignInResult result)
    {
        // Cancelling is treated like a failure here. With no error text the outcome's name is
        // logged instead, so a cancel reads "#### ERROR  : Cancelled".
        if (result.Outcome != ProviderSignInOutcome.Succeeded || result.Subject.Length == 0)
        {
            Menu?.OpenNotification(ExchangeSpec.Failed, 2, BannerTone.Error);
            Engine.Log.Info("#### ERROR  : " + (result.Error.Length > 0 ? result.Error : result.Outcome.ToString()));
            return;
        }
        var credential = AppleLogin_ResponseInstance;
        Engine.Log.Info("#### Apple User ID : " + result.Subject);
        credential.AppleUserID = result.Subject;
        // An empty e-mail, or below a blank name, leaves the value already in the record untouched
        // instead of erasing it.
        if (result.Email.Length > 0)
        {
            Engine.Log.Info("#### Apple User EMAIL : " + result.Email);
            credential.AppleUserEmail = result.Email;
        }
        if (result.Name.Trim().Length > 0)
        {
            var fullName = result.Name.Trim();
            Engine.Log.Info("#### Apple User FULL NAME  : " + fullName);
            credential.AppleUserFullName = fullName;
        }
        _providerToken = result.IdToken;
        SocialLoginCallback();
    }

    /// <summary>The not-supported screen's button.</summary>
    public void OnClickOkey_NotSupported() => Menu?.AppleNotSupportedScreen.SetActive(false);

    /// <summary>
    /// Gate for all three providers, reading the sign-in form's toggle. Without a menu it refuses
    /// silently, as there is no toggle to read and nowhere to show a banner.
    /// </summary>
    private bool TermsAccepted()
    {
        if (Menu is not { } menu) return false;
        if (menu.TermsConditionToogleLogin.IsOn) return true;
        menu.OpenNotification(MainMenuManager2.TermsMessageLogin, 2, BannerTone.Error);
        return false;
    }
}
