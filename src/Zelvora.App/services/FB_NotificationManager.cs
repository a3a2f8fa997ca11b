using Zelvora.App.Core;

namespace Zelvora.App.Services;

/// <summary>The push registration service.</summary>
public sealed class FB_NotificationManager : LongLivedService
{
    public static FB_NotificationManager? Instance;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    /// <summary>Called each time the user details arrive; the push channel's token event is wired to it with push registration.</summary>
    public void ListenForToken()
    {
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
