using System.Runtime.CompilerServices;
using Zelvora.Contracts;
using Zelvora.Engine;

namespace Zelvora.App.Core;

/// <summary>The bearer token kept with the saved sign-in (e-mail first, then social), read where it is kept so sign-out revokes it at once.</summary>
public static class SavedSignIn
{
    private static readonly ConditionalWeakTable<GameEngine, string> KeptForRun = new();

    public static string Token(GameEngine engine)
    {
        // An installation without sign-in speaks for itself only, never with a sign-in left on the machine.
        if (GuestCredential.Of(engine) is { } guest) return guest.Token;
        var store = engine.Preferences;
        if (store.Has(ZLV_Backend.MANUAL_LOGIN_KEY)
            && RecordJson.TryParse<LoginResponseClass>(store.Get(ZLV_Backend.MANUAL_LOGIN_KEY), out var manual)
            && manual.data.token.Length > 0)
            return manual.data.token;
        if (store.Has(ZLV_Backend.SOCIAL_LOGIN_KEY)
            && RecordJson.TryParse<SocialLoginResponse>(store.Get(ZLV_Backend.SOCIAL_LOGIN_KEY), out var social))
            return social.data.token;
        return KeptForRun.TryGetValue(engine, out var kept) ? kept : "";
    }

    /// <summary>
    /// Keeps <paramref name="token"/> for the rest of this run when its saved copy is removed while the user stays
    /// signed in (a password change ends the saved sign-in, not the session).
    /// </summary>
    public static void KeepForThisRun(GameEngine engine, string token) => KeptForRun.AddOrUpdate(engine, token);

    /// <summary>Ends the run's kept token; sign-out calls it with the deletion of the saved sign-in.</summary>
    public static void ForgetThisRun(GameEngine engine) => KeptForRun.Remove(engine);
}
