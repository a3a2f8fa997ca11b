using System.Collections;
using Zelvora.Engine;
using Zelvora.Engine.Core;

namespace Zelvora.App.Core;

/// <summary>
/// The credential of an installation that nobody signs in to (the partner edition): issued by the server once,
/// kept in the preference store beside where a saved sign-in would be, and sent as the bearer token in its place.
/// Each start shows it to the server again, which hands out a new one when it no longer knows it.
/// </summary>
public sealed class GuestCredential
{
    public const string PreferenceKey = "QTV_GUEST_CREDENTIAL";

    private readonly GameEngine _engine;

    private GuestCredential(GameEngine engine) => _engine = engine;

    public static ExchangeSpec Spec => new()
    {
        Url = ZLV_Backend.MAIN_URL + "partner/guest_credential",
        RequestLabel = "#### GUEST CREDENTIAL REQUEST : ",
        ReplyLabel = "#### GUEST CREDENTIAL RESPONSE: ",
        FailureMessage = null,
    };

    public string Token => _engine.Preferences.Get(PreferenceKey);

    /// <summary>Makes the run's requests to our server carry this installation's credential instead of a sign-in's.</summary>
    public static GuestCredential Use(GameEngine engine)
    {
        if (engine.Services.TryGet<GuestCredential>() is { } kept) return kept;
        var credential = new GuestCredential(engine);
        engine.Services.Set(credential);
        return credential;
    }

    /// <summary>The credential in use for this run, if the run has one.</summary>
    public static GuestCredential? Of(GameEngine engine) => engine.Services.TryGet<GuestCredential>();

    /// <summary>Asks the server to confirm the kept credential or issue one; <paramref name="done"/> learns whether one is now held.</summary>
    public IEnumerator RequestCo(Behaviour owner, Action<bool>? done = null)
    {
        bool held = false;
        yield return Exchange.Json(owner, null, Spec, null, new ExchangeBranches<Contracts.GuestCredentialResponse>
        {
            OnTrue = reply =>
            {
                if (reply.data.token.Length == 0) return;
                if (reply.data.token != Token)
                {
                    _engine.Preferences.Set(PreferenceKey, reply.data.token);
                    _engine.Preferences.Flush();
                }
                held = true;
            },
            OnFalse = reply => _engine.Log.Warning("No credential for this installation: " + reply.message),
        });
        done?.Invoke(held);
    }
}
