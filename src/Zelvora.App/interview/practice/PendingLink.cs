using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.Engine;

namespace Zelvora.App.Interview.Practice;

/// <summary>The remembered incoming link of the link service that lives on the sign-in service's object.</summary>
public readonly record struct PendingLink(string LinkData, string[]? CategoryData)
{
    public static PendingLink Of(GameEngine engine)
    {
        var links = LinksOf(engine);
        return links == null ? default : new PendingLink(links.LinkData ?? "", links.CategoryData);
    }

    /// <summary>Forgets the link, so a later visit starts with the selection.</summary>
    public static void Clear(GameEngine engine)
    {
        var links = LinksOf(engine);
        if (links == null) return;
        links.LinkData = "";
        links.CategoryData = null;
    }

    private static DynamicLinksManager? LinksOf(GameEngine engine)
        => LongLivedService.IsPresent(DynamicLinksManager.Instance, engine) ? DynamicLinksManager.Instance : null;
}
