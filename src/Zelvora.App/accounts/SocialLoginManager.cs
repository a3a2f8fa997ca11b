using Zelvora.App.Core;

namespace Zelvora.App.Accounts;

/// <summary>The social sign-in service; it also carries the incoming-link service on its object.</summary>
public sealed class SocialLoginManager : LongLivedService
{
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
}
