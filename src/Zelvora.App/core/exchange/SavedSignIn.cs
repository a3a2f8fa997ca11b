using Zelvora.Contracts;
using Zelvora.Engine;

namespace Zelvora.App.Core;

/// <summary>The bearer token kept with the saved sign-in (e-mail first, then social), read where it is kept so sign-out revokes it at once.</summary>
public static class SavedSignIn
{
    public static string Token(GameEngine engine)
    {
        var store = engine.Preferences;
        if (store.Has(ZLV_Backend.MANUAL_LOGIN_KEY)
            && RecordJson.TryParse<LoginResponseClass>(store.Get(ZLV_Backend.MANUAL_LOGIN_KEY), out var manual)
            && manual.data.token.Length > 0)
            return manual.data.token;
        if (store.Has(ZLV_Backend.SOCIAL_LOGIN_KEY)
            && RecordJson.TryParse<SocialLoginResponse>(store.Get(ZLV_Backend.SOCIAL_LOGIN_KEY), out var social))
            return social.data.token;
        return "";
    }
}
