using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Core;

/// <summary>
/// A controller with the busy panel and the notification banner. The banner's steps are delayed calls by operation
/// name on the controller, never cancelled: a second banner replaces the text at once while the first one's
/// pending "Out" still runs at its own time.
/// </summary>
public abstract class BannerStyleController : Behaviour, IStatusOverlay
{
    public SceneObject LoadingScreen = null!;
    public NotificationBanner NotificationManagerInstance = null!;
    public BannerAnimator NotificationAnimator = null!;
    public Text NotificationText = null!;

    public void ShowLoadingScreen() => LoadingScreen.SetActive(true);

    public void HideLoadingScreen() => LoadingScreen.SetActive(false);

    public void OpenNotification(string msg, int length, BannerTone tone = BannerTone.Notice)
    {
        NotificationManagerInstance.description = msg;
        NotificationText.Value = msg;
        Widgets.SetBannerTone(NotificationAnimator, tone);
        HideLoadingScreen();
        Invoke(nameof(OpenNotificationDelayed), 0.1f);
        Invoke(nameof(CloseNotification), length);
        Invoke(nameof(HideNotificationScreen), length + 1);
    }

    public void OpenNotificationDelayed()
    {
        NotificationManagerInstance.Owner.SetActive(true);
        NotificationAnimator.Play(BannerAnimator.In);
    }

    public void CloseNotification() => NotificationAnimator.Play(BannerAnimator.Out);

    /// <summary>Leaves the banner object active where "Out" put it.</summary>
    public void HideNotificationScreen() => NotificationManagerInstance.Owner.SetActive(true);
}
