using Zelvora.App.Core;
using Zelvora.Contracts;

namespace Zelvora.App.Accounts;

public partial class MainMenuManager2
{
    public const string RestoreLogLabel = "#### SAVED SIGN-IN : ";

    private void RestoreSession()
    {
        // Offered only where the build sets up Sign in with Apple.
        AppleLoginButton.Owner.SetActive(Social?.OffersApple == true);
        var manual = ReadSavedSignIn<LoginResponseClass>(ZLV_Backend.MANUAL_LOGIN_KEY, r => r.data.id);
        var social = ReadSavedSignIn<SocialLoginResponse>(ZLV_Backend.SOCIAL_LOGIN_KEY, r => r.data.id);
        if (manual == null && social == null)
        {
            ZLV_Backend.DoAskBasicInfo = true;
            ShowLoginMenu();
        }
        if (manual != null)
        {
            login_Response_Instance = manual;
            RestoreSignIn(manual.data.id, emailAccount: true);
        }
        if (social != null)
        {
            SocialLoginResponseInstance = social;
            RestoreSignIn(social.data.id, emailAccount: false);
        }
        if (Country_DropDown is { IsDestroyed: false } jobCountries) jobCountries.Value = 0;
    }

    private void RestoreSignIn(string id, bool emailAccount)
    {
        if (DecimalId.TryRead(id, out var userId)) ZLV_Backend.userID = userId;
        DashboardScreen.SetActive(true);
        ResetPasswordButton.Owner.SetActive(emailAccount);
        if (_holdsUserDetails && Refresh_User_Response_Instance.result == "true") RunDeepLinkCheck();
        else GetUserDetails(id);
    }

    /// <summary>
    /// The saved sign-in under <paramref name="key"/>, or null when there is none. One the app cannot use (not its
    /// record, or a user id that is not a decimal integer) is deleted, so the user signs in afresh instead of being
    /// stuck on a dashboard that no request can serve.
    /// </summary>
    private T? ReadSavedSignIn<T>(string key, Func<T, string> idOf) where T : class, new()
    {
        var store = Engine.Preferences;
        if (!store.Has(key)) return null;
        string? fault = null;
        if (!RecordJson.TryParse<T>(store.Get(key), out var saved)) fault = "does not parse";
        else if (!DecimalId.TryRead(idOf(saved), out _)) fault = "has a user id that is not a decimal integer";
        if (fault == null) return saved;

        // Only the reason: the text holds a bearer token.
        Engine.Log.Warning($"{RestoreLogLabel}the saved sign-in {key} {fault}; it is deleted and the sign-in screen shown");
        store.Delete(key);
        return null;
    }
}
