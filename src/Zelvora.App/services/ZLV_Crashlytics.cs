using Zelvora.App.Core;

namespace Zelvora.App.Services;

/// <summary>The crash reporter.</summary>
public sealed class ZLV_Crashlytics : LongLivedService
{
    public static ZLV_Crashlytics? Instance;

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
