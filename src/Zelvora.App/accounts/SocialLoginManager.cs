using Zelvora.App.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

/// <summary>
/// The social sign-in service; it also carries the incoming-link service on its object. The provider flows are not
/// built yet: their buttons check the terms consent and say that the provider is not available.
/// </summary>
public sealed class SocialLoginManager : LongLivedService
{
    public const string SignOutLogLine = "#### SignOutFromAllMethods ";

    public static SocialLoginManager? Instance;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void LoginUsingFacebook() => NotAvailable("Facebook");

    public void LoginUsingGoogle() => NotAvailable("Google");

    public void LoginUsingApple() => NotAvailable("Apple");

    /// <summary>Ends every sign-in: no provider session is held yet, so this is the saved sign-in and the screens.</summary>
    public void SignOutFromAllMethods()
    {
        var store = Engine.Preferences;
        store.Delete(ZLV_Backend.SOCIAL_LOGIN_KEY);
        store.Delete(ZLV_Backend.MANUAL_LOGIN_KEY);
        SavedSignIn.ForgetThisRun(Engine);
        if (MainMenuManager2.Instance is { IsDestroyed: false } menu)
        {
            menu.DashboardScreen.SetActive(false);
            menu.ShowLoginMenu();
        }
        Engine.Log.Info(SignOutLogLine);
    }

    private void NotAvailable(string provider)
    {
        if (MainMenuManager2.Instance is not { IsDestroyed: false } menu) return;
        if (!menu.TermsConditionToogleLogin.IsOn)
        {
            menu.OpenNotification(MainMenuManager2.TermsMessageLogin, 2, BannerTone.Error);
            return;
        }
        Engine.Log.Info($"#### {provider} sign-in is not available in this build");
        menu.OpenNotification($"Signing in with {provider} is not available yet. Please sign in with your email.", 2, BannerTone.Error);
    }
}
