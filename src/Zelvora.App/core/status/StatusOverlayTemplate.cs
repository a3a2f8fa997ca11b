using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Core;

/// <summary>
/// Builds the busy panel and the banner on a canvas and hands them to a banner-style controller. Both start hidden;
/// the banner waits above the top edge and slides down from there.
/// </summary>
public static class StatusOverlayTemplate
{
    public const string LoadingScreenName = "LoadingScreen";
    public const string BannerName = "NotificationBanner";
    public const string BannerTextName = "NotificationText";

    public static void Build(SceneObject canvas, BannerStyleController controller)
    {
        var busy = Widgets.Panel(canvas, LoadingScreenName, Theme.Dim);
        var card = Widgets.Card(busy.Owner, "BusyCard");
        card.Place(new Vector2(0.5f, 0.5f), 0, 0, 240, 240);
        var ring = Widgets.Image(card.Owner, "Spinner", Theme.Teal, 144, 144);
        ring.FillMethod = FillMethod.Radial;
        ring.Owner.AddComponent<BusySpinner>();
        busy.Owner.SetActive(false);

        var banner = Widgets.Card(canvas, BannerName);
        banner.TopStretch(-200, 160, Theme.Margin, Theme.Margin);
        banner.Color = Theme.Navy;
        var text = Widgets.Text(banner.Owner, BannerTextName, "", Theme.Body, Theme.OffWhite, TextAlign.Center);
        text.Stretch(Theme.Grid * 4, Theme.Grid * 2, Theme.Grid * 4, Theme.Grid * 2);
        var description = banner.Owner.AddComponent<NotificationBanner>();
        var animator = banner.Owner.AddComponent<NotificationAnimator>();
        banner.Owner.SetActive(false);

        controller.LoadingScreen = busy.Owner;
        controller.NotificationManagerInstance = description;
        controller.NotificationAnimator = animator;
        controller.NotificationText = text;
    }
}
