using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Core;

/// <summary>
/// Builds the message panel (dimmed screen, a card with a spinner and the message) and hands it to its controller.
/// The card sits below the header, clear of a pop-up in the middle of the screen that a message may come with.
/// </summary>
public static class MessagePanelTemplate
{
    public const string LoadingScreenName = "LoadingScreen";
    public const string LoadingTextName = "LoadingText";

    public static void Build(SceneObject canvas, MessagePanelController controller)
    {
        var panel = Widgets.Panel(canvas, LoadingScreenName, Theme.Dim);
        panel.IgnoreLayout = true;
        var card = Widgets.Card(panel.Owner, "MessageCard");
        card.Place(new Vector2(0.5f, 0), 0, 304, 984, 400);
        var spinner = Widgets.Spinner(card.Owner, "Spinner", 120);
        spinner.Place(new Vector2(0.5f, 0), 0, Theme.Margin, 120, 120);
        var text = Widgets.Text(card.Owner, LoadingTextName, "", Theme.Body, Theme.Navy, TextAlign.Center);
        text.TopStretch(200, 152, Theme.Margin, Theme.Margin);
        panel.Owner.SetActive(false);

        controller.LoadingScreen = panel.Owner;
        controller.LoadingText = text;
        controller.Spinner = spinner.Owner;
    }
}
