using System.Collections;
using System.Text;
using Zelvora.Contracts;
using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.Steps;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;

namespace Zelvora.App.Core;

/// <summary>
/// The exchange frame every <c>…Co</c> step runs: post, wait without blocking the frame, log both texts, parse a
/// non-empty reply, branch. Each entry returns the step body for the owner to start (or to nest in its own step);
/// when the owner is destroyed the engine stops the step and a late reply is dropped.
/// </summary>
public static class Exchange
{
    public const string JsonContentType = "application/json";
    public const string FailedErrorLabel = "#### FAILED ERROR ";

    /// <summary>
    /// The JSON exchange. <paramref name="Bodyjson"/> null posts no body, only the "Content-Type" header, and logs the
    /// address after the request label instead.
    /// </summary>
    public static IEnumerator Json<TReply>(Behaviour owner, IStatusOverlay? overlay, ExchangeSpec spec, string? Bodyjson, ExchangeBranches<TReply> branches)
        where TReply : class, new()
    {
        var engine = EngineOf(owner);
        var transfer = new Transfer(engine, spec, JsonCall(engine, spec, Bodyjson));
        LogRequest(engine, spec, Bodyjson ?? spec.Url);
        yield return transfer.Run();

        var text = transfer.Reply.Text;
        engine.Log.Info(spec.ReplyLabel + text);
        var (kind, reply) = Read<TReply>(text);
        if (reply != null) branches.Store?.Invoke(reply);
        branches.OnReplyText?.Invoke(text);
        if (reply != null && branches.Classify != null) kind = branches.Classify(reply);

        switch (kind)
        {
            case ReplyKind.True:
                branches.OnTrue?.Invoke(reply!);
                break;
            case ReplyKind.False:
                if (branches.OnFalse != null) branches.OnFalse(reply!);
                else overlay?.OpenNotification(ReplyEnvelope.Message(reply!), spec.MessageSeconds, BannerTone.Error);
                break;
            case ReplyKind.Other:
                branches.OnOther?.Invoke(reply!);
                break;
            default:
                if (branches.OnFailure != null) branches.OnFailure();
                else if (spec.FailureMessage != null) overlay?.OpenNotification(spec.FailureMessage, spec.MessageSeconds, BannerTone.Error);
                break;
        }
    }

    /// <summary>
    /// The JSON exchange with status check: logged and parsed like <see cref="Json{TReply}"/>, but a failed transfer
    /// or an HTTP error status shows "Failed.." (whatever the body says) and a good reply goes to <paramref name="onReceived"/>.
    /// </summary>
    public static IEnumerator JsonWithStatusCheck<TReply>(Behaviour owner, IStatusOverlay? overlay, ExchangeSpec spec, string Bodyjson,
        Action<TReply>? store, Action<TReply> onReceived)
        where TReply : class, new()
    {
        var engine = EngineOf(owner);
        var transfer = new Transfer(engine, spec, JsonCall(engine, spec, Bodyjson));
        LogRequest(engine, spec, Bodyjson);
        yield return transfer.Run();
        Checked(engine, overlay, spec, transfer.Reply, store, onReceived);
    }

    /// <summary>The form upload: multipart when the form holds a file part, URL-encoded otherwise; no request line is logged.</summary>
    public static IEnumerator Form<TReply>(Behaviour owner, IStatusOverlay? overlay, ExchangeSpec spec, HttpForm form,
        Action<TReply>? store, Action<TReply> onReceived)
        where TReply : class, new()
    {
        var engine = EngineOf(owner);
        var call = new HttpCall("POST", spec.Url) { Form = form, Headers = AuthHeaders(engine, spec), Timeout = Timeout(spec) };
        var transfer = new Transfer(engine, spec, call);
        yield return transfer.Run();
        Checked(engine, overlay, spec, transfer.Reply, store, onReceived);
    }

    private static void Checked<TReply>(GameEngine engine, IStatusOverlay? overlay, ExchangeSpec spec, HttpReply http,
        Action<TReply>? store, Action<TReply> onReceived)
        where TReply : class, new()
    {
        var text = http.Text;
        engine.Log.Info(spec.ReplyLabel + text);
        var (kind, reply) = Read<TReply>(text);
        if (reply != null) store?.Invoke(reply);
        if (http.IsNetworkError || http.IsHttpError || reply == null)
        {
            overlay?.OpenNotification(ExchangeSpec.Failed, 2, BannerTone.Error);
            engine.Log.Info(FailedErrorLabel + (http.Error ?? (kind == ReplyKind.Empty ? "empty reply" : "unreadable reply")));
            return;
        }
        onReceived(reply);
    }

    /// <summary>Parses only a non-empty text; a text that is not the record's JSON leaves the controller's field as it was.</summary>
    private static (ReplyKind Kind, TReply? Reply) Read<TReply>(string text) where TReply : class, new()
    {
        if (text.Length == 0) return (ReplyKind.Empty, null);
        if (!RecordJson.TryParse<TReply>(text, out var reply)) return (ReplyKind.Unreadable, null);
        return (ReplyEnvelope.Classify(reply), reply);
    }

    private static HttpCall JsonCall(GameEngine engine, ExchangeSpec spec, string? body)
    {
        var headers = new List<KeyValuePair<string, string>> { new("Content-Type", JsonContentType) };
        headers.AddRange(AuthHeaders(engine, spec));
        return new HttpCall("POST", spec.Url)
        {
            Body = body == null ? null : Encoding.UTF8.GetBytes(body),
            Headers = headers,
            Timeout = Timeout(spec),
        };
    }

    private static List<KeyValuePair<string, string>> AuthHeaders(GameEngine engine, ExchangeSpec spec)
    {
        var headers = new List<KeyValuePair<string, string>>();
        bool authorized = spec.Authorized ?? spec.Url.StartsWith(ZLV_Backend.MAIN_URL, StringComparison.Ordinal);
        var token = authorized ? SavedSignIn.Token(engine) : "";
        if (token.Length > 0) headers.Add(new("Authorization", "Bearer " + token));
        return headers;
    }

    private static TimeSpan? Timeout(ExchangeSpec spec) => spec.TimeoutSeconds is { } s ? TimeSpan.FromSeconds(s) : null;

    private static void LogRequest(GameEngine engine, ExchangeSpec spec, string text)
    {
        if (spec.RequestLabel != null) engine.Log.Info(spec.RequestLabel + text);
    }

    private static GameEngine EngineOf(Behaviour owner) => owner.Owner?.Scene?.Engine ?? GameEngine.Current;

    /// <summary>One request in flight, with the step's own time-out measured on the engine's unscaled clock.</summary>
    private sealed class Transfer(GameEngine engine, ExchangeSpec spec, HttpCall call)
    {
        public HttpReply Reply { get; private set; } = HttpReply.Cancelled;

        public IEnumerator Run()
        {
            var exchange = engine.Services.Get<IHttpService>().Send(call);
            double deadline = spec.TimeoutSeconds is { } limit ? engine.Clock.UnscaledTime + limit : double.PositiveInfinity;
            yield return Wait.Until(() => exchange.IsDone || engine.Clock.UnscaledTime >= deadline);
            if (!exchange.IsDone) exchange.Cancel();
            Reply = spec.KeptForOffline ? OfflineReplies.Through(engine, call, exchange.Reply) : exchange.Reply;
        }
    }
}
