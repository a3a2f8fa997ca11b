using Zelvora.App.Core;

namespace Zelvora.App.Services;

/// <summary>The screen-recording wrapper.</summary>
public sealed class ZLV_ReplayKit : LongLivedService
{
    public static ZLV_ReplayKit? Instance;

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
