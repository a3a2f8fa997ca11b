using Zelvora.Engine.UI;

namespace Zelvora.App.Core;

/// <summary>
/// Where an exchange shows that it is busy and how it ended. Banner-style controllers show a banner; the partner
/// edition's message panel shows the same texts in its panel.
/// </summary>
public interface IStatusOverlay
{
    void ShowLoadingScreen();
    void HideLoadingScreen();

    /// <summary>Shows <paramref name="msg"/> for <paramref name="length"/> seconds and ends the busy state; an error looks like one.</summary>
    void OpenNotification(string msg, int length, BannerTone tone = BannerTone.Notice);
}
