using Zelvora.App.Core;

namespace Zelvora.App.Dashboard;

/// <summary>The incoming-link service, on the social sign-in service's object.</summary>
public sealed class DynamicLinksManager : LongLivedService
{
    public static DynamicLinksManager? Instance;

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
