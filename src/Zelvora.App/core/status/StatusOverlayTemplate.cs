using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Core;

/// <summary>
/// Builds the busy panel and the banner on a canvas and hands them to a banner-style controller. Build it last, so
/// both lie over the screens; they start hidden, the banner waiting above the top edge.
/// </summary>
public static class StatusOverlayTemplate
{
    public const string LoadingScreenName = "LoadingScreen";
    public const string BannerName = "NotificationBanner";
    public const string BannerTextName = "NotificationText";

    /// <param name="headerHeight">The screens' header: the banner comes to rest below it, so its controls stay in sight.</param>
    public static void Build(SceneObject canvas, BannerStyleController controller, float headerHeight = 0)
    {
        var busy = Widgets.BusyPanel(canvas, LoadingScreenName);
        var animator = Widgets.Banner(canvas, BannerName, BannerTextName);
        var banner = animator.Owner;
        banner.GetComponent<UIElement>()!.TopStretch(0, 0, Theme.Margin, Theme.Margin);
        animator.ShownY = Math.Max(animator.ShownY, headerHeight + (Theme.Grid * 3));
        var description = banner.AddComponent<NotificationBanner>();
        banner.SetActive(false);

        controller.LoadingScreen = busy.Owner;
        controller.NotificationManagerInstance = description;
        controller.NotificationAnimator = animator;
        controller.NotificationText = banner.Find(BannerTextName)?.GetComponent<Text>()
            ?? throw new InvalidOperationException("The banner has no text.");
    }
}
