using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Core;

/// <summary>
/// A controller that shows its busy state and its outcomes as a message on one panel instead of a banner. A timed
/// message hides the panel by a delayed call; that call leaves alone a message shown after it, which keeps its own
/// time (a report's reply must not vanish with the "Uploading video" that came a moment before it).
/// </summary>
public abstract class MessagePanelController : Behaviour, IStatusOverlay
{
    // Delayed calls come due within a frame's rounding of their time.
    private const double DueTolerance = 1e-3;

    public SceneObject LoadingScreen = null!;
    public Text LoadingText = null!;

    /// <summary>Turns only while a message waits for something; an outcome ("Success", a reply's message) stands still.</summary>
    public SceneObject? Spinner;

    private double _hideAt = double.PositiveInfinity;

    /// <summary>Shows <paramref name="msg"/>; with a <paramref name="Length"/> of 0 or less it stays until hidden.</summary>
    public void ShowLoadingScreen(string msg, int Length)
    {
        LoadingText.Value = msg;
        LoadingScreen.SetActive(true);
        Spinner?.SetActive(Length <= 0);
        _hideAt = Length > 0 ? Engine.Clock.Time + Length : double.PositiveInfinity;
        if (Length > 0) Invoke(nameof(HideTimedMessage), Length);
    }

    public void HideLoadingScreen()
    {
        LoadingText.Value = "";
        LoadingScreen.SetActive(false);
    }

    /// <summary>The end of a timed message; a later message has moved or removed the time it ends.</summary>
    public void HideTimedMessage()
    {
        if (Engine.Clock.Time + DueTolerance < _hideAt) return;
        HideLoadingScreen();
    }

    void IStatusOverlay.ShowLoadingScreen() => ShowLoadingScreen("", -1);

    void IStatusOverlay.OpenNotification(string msg, int length, BannerTone tone) => ShowLoadingScreen(msg, length);
}
