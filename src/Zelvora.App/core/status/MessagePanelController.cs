using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Core;

/// <summary>
/// A controller that shows its busy state and its outcomes as a message on one panel instead of a banner. A timed
/// message hides the panel by a delayed call that later messages do not cancel.
/// </summary>
public abstract class MessagePanelController : Behaviour, IStatusOverlay
{
    public SceneObject LoadingScreen = null!;
    public Text LoadingText = null!;

    /// <summary>Shows <paramref name="msg"/>; with a <paramref name="Length"/> of 0 or less it stays until hidden.</summary>
    public void ShowLoadingScreen(string msg, int Length)
    {
        LoadingText.Value = msg;
        LoadingScreen.SetActive(true);
        if (Length > 0) Invoke(nameof(HideLoadingScreen), Length);
    }

    public void HideLoadingScreen()
    {
        LoadingText.Value = "";
        LoadingScreen.SetActive(false);
    }

    void IStatusOverlay.ShowLoadingScreen() => ShowLoadingScreen("", -1);

    void IStatusOverlay.OpenNotification(string msg, int length, BannerTone tone) => ShowLoadingScreen(msg, length);
}
