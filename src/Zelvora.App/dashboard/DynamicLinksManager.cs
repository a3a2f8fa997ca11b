using Zelvora.App.Core;

namespace Zelvora.App.Dashboard;

/// <summary>The incoming-link service, on the social sign-in service's object.</summary>
public sealed class DynamicLinksManager : LongLivedService
{
    public static DynamicLinksManager? Instance;

    /// <summary>The remembered incoming link: the whole address as received, then only the part behind the prefix; "" when none.</summary>
    public string LinkData = "";

    /// <summary>The parts of <see cref="LinkData"/> split at "/", once it is recognised.</summary>
    public string[]? CategoryData;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    /// <summary>
    /// A link that reached the running app (a clicked notification): remembered whole, to be recognised when the
    /// user's details are there.
    /// </summary>
    public void OnDynamicLink(object? sender, string link) => LinkData = link;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The remembered link of the live service in <paramref name="engine"/>, or "" when there is none.</summary>
    public static string PendingLink(Zelvora.Engine.GameEngine engine)
        => IsPresent(Instance, engine) ? Instance!.LinkData ?? "" : "";
}
