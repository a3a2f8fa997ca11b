/*
 * Builds the overlays in two steps: BuildPage adds the buttons, and BuildLayers creates the modal,
 * busy panel and banner and stores them in the controller. The controller is the link between the
 * two, so both must be given the same one. BuildLayers goes last in the scene because later
 * children lie over earlier ones.
 */
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Gallery;

/// <summary>The overlays page (buttons that open the modal, the banner and the busy panel) and the overlay layers themselves.</summary>
internal static class GalleryOverlays
{
    public static void BuildPage(SceneObject column, GalleryController controller)
    {
        var card = GalleryScene.Card(column, "OverlayCard", "Overlays");
        GalleryScene.Note(card, "OverlayNote", "Each opens over the whole screen and dims or slides in as the app's screens do.");
        // The lambda looks up Modal when clicked. BuildPage runs before BuildLayers, so Modal is
        // still null here and binding straight to its Open method would fail.
        Widgets.Button(card, "OpenModal", "Open a modal window").Clicked += () => controller.Modal.Open();
        Widgets.Button(card, "ShowBanner", "Show the banner for 2 s").Clicked += () => controller.ShowBanner("Saved. The banner slides out by itself.", 2);
        Widgets.Button(card, "ShowBusy", "Show the busy panel for 2 s", ButtonStyle.Secondary).Clicked += () => controller.ShowBusy(2);

        var states = GalleryScene.Card(column, "StatesCard", "Keyboard");
        GalleryScene.Note(states, "KeysNote", "Tab and Shift+Tab move the focus, Enter presses, Escape or the mouse back button is the back key, Left and Right change pages.");
    }

    public static void BuildLayers(SceneObject root, GalleryController controller)
    {
        var modal = Widgets.Modal(root, "Modal", "A modal window", "What is behind is dimmed and cannot be clicked until the window closes.");
        modal.IgnoreLayout = true;
        Widgets.ModalButton(modal, "ModalCancel", "Cancel", ButtonStyle.Secondary).Clicked += modal.Close;
        Widgets.ModalButton(modal, "ModalOk", "OK").Clicked += modal.Close;
        controller.Modal = modal;

        controller.Busy = Widgets.BusyPanel(root, "LoadingScreen");

        controller.Banner = Widgets.Banner(root, "NotificationManagerInstance");
        // The text is found by its object name inside the banner, so a changed name there would
        // make this line throw.
        controller.BannerText = controller.Banner.Owner.Find("NotificationText")!.GetComponent<Text>()!;
    }
}
