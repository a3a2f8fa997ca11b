using System.Collections;
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.Contracts;
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;
using Zelvora.Platform.Push;

namespace Zelvora.App.Services;

/// <summary>
/// The push registration service: once the signed-in user's details are there it listens for the messaging
/// service's registration token and tells the server which user the token belongs to. It also logs every message
/// that arrives and shows it as a desktop notification; a click on one that carries a link opens the link.
/// </summary>
public sealed class FB_NotificationManager : LongLivedService
{
    public const string TokenRequestLabel = "#### SEND TOKEN REQUEST : ";
    public const string TokenResponseLabel = "#### SEND TOKEN RESPONSE: ";

    /// <summary>What the debug builds' S key registers in place of a token.</summary>
    public const string PlaceholderToken = "TEST";

    public static FB_NotificationManager? Instance;

    public SendTokenRequest SendTokenRequestInstance = new();
    public SendTokenResponse SendTokenResponseInstance = new();
    public bool DoListen = true;

    private IPushMessaging? _messaging;
    private IDesktopNotifications? _notifications;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    protected override void Start()
    {
        _messaging = Engine.Services.TryGet<IPushMessaging>();
        _notifications = Engine.Services.TryGet<IDesktopNotifications>();
        if (_messaging != null) _messaging.MessageReceived += OnMessageReceived;
        if (_notifications != null) _notifications.LinkClicked += OnNotificationClicked;
    }

    /// <summary>Called each time the user details arrive with "true": one more subscription while no registration was accepted.</summary>
    public void ListenForToken()
    {
        if (!DoListen || _messaging == null) return;
        _messaging.TokenReceived += OnTokenReceived;
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        Engine.Log.Info("#### Received Registration Token: " + token.Token);
        Register(token.Token);
    }

    private void Register(string token)
    {
        SendTokenRequestInstance.device_token = token;
        SendTokenRequestInstance.user_id = ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture);
        SendTokenRequestInstance.device_type = "android";
        StartStep(SendTokenCo(RecordJson.Serialize(SendTokenRequestInstance)));
    }

    public IEnumerator SendTokenCo(string Bodyjson)
    {
        var spec = new ExchangeSpec { Url = ZLV_Backend.SEND_DEVICE_TOKEN, RequestLabel = TokenRequestLabel, ReplyLabel = TokenResponseLabel, FailureMessage = null };
        // A refused or failed registration is silent; the next token event tries again.
        return Exchange.Json(this, null, spec, Bodyjson, new ExchangeBranches<SendTokenResponse>
        {
            Store = reply => SendTokenResponseInstance = reply,
            OnTrue = _ => DoListen = false,
        });
    }

    private void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        var m = e.Message;
        var log = Engine.Log;
        log.Info("title: " + m.Title);
        log.Info("body: " + m.Body);
        log.Info("android channel_id: " + m.ChannelId);
        if (m.From.Length > 0) log.Info("from: " + m.From);
        if (m.Link.Length > 0) log.Info("link: " + m.Link);
        if (m.Data.Count > 0)
        {
            log.Info("data:");
            foreach (var (key, value) in m.Data) log.Info("  " + key + ": " + value);
        }

        _ = _notifications?.ShowAsync(m.Title, m.Body, m.Link);
    }

    private void OnNotificationClicked(string link)
    {
        if (IsPresent(DynamicLinksManager.Instance, Engine)) DynamicLinksManager.Instance!.OnDynamicLink(this, link);
    }

#if DEBUG
    // A developer's shortcut, in debug builds only: register a placeholder token for the current user. Not while typing.
    protected override void Update()
    {
        if (Engine.Input.GetKeyUp(Key.S) && UiSystem.For(Engine).Focused is not InputField) Register(PlaceholderToken);
    }
#endif

    protected override void OnDestroy()
    {
        if (_messaging != null)
        {
            _messaging.MessageReceived -= OnMessageReceived;
            _messaging.TokenReceived -= OnTokenReceived;
        }

        if (_notifications != null) _notifications.LinkClicked -= OnNotificationClicked;
        if (Instance == this) Instance = null;
    }
}
