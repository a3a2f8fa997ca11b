using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;

namespace Zelvora.Platform.Share;

/// <summary>
/// What the user sees when the desktop took no address or folder handed to it: what happened, the address itself
/// and a button that copies it, so the user can open it another way.
/// </summary>
public static class AddressFallback
{
    public const string WindowName = "AddressFallback";
    public const string AddressName = "FallbackAddress";
    public const string CopyName = "FallbackCopyButton";
    public const string CloseName = "FallbackCloseButton";
    public const string CopiedCaption = "Copied";
    public const int SortOrder = 950;

    /// <summary>Opens <paramref name="url"/>; when nothing takes it, shows it with a copy button instead.</summary>
    public static void OpenOrShow(this IBrowserOpener opener, GameEngine engine, string url)
        => opener.Open(url, () => engine.MainThread.Post(() => Show(engine, url), nameof(AddressFallback)));

    /// <summary>The window for <paramref name="address"/>: a web or mail address, or a folder on this computer.</summary>
    public static ModalWindow Show(GameEngine engine, string address)
    {
        var (title, message, shown) = Describe(address);
        var scene = engine.Scenes.Active;
        foreach (var old in scene.Roots.Where(r => r.Name == WindowName + "Canvas").ToArray()) old.Destroy();
        var canvas = Widgets.Canvas(scene, WindowName + "Canvas", SortOrder);
        var modal = Widgets.Modal(canvas.Owner, WindowName, title, message);
        var card = modal.Owner.Find("Window")!;

        var box = Widgets.Panel(card, AddressName + "Box", Theme.OffWhite);
        box.CornerRadius = Theme.Radius / 2;
        box.BorderColor = Theme.Line;
        box.BorderWidth = 3;
        box.Size = new System.Numerics.Vector2(CanvasViewport.Width - (4 * Theme.Margin), 0);
        var column = box.Owner.AddComponent<VerticalLayout>();
        column.FitContent = true;
        column.Padding = Padding.All(Theme.Grid * 3);
        var text = Widgets.Text(box.Owner, AddressName, shown, Theme.Caption, Theme.Navy);
        text.AutoHeight = true;
        card.Find("Buttons")!.SetSiblingIndex(int.MaxValue);

        var copy = Widgets.ModalButton(modal, CopyName, "Copy").WithIcon(Icons.Copy);
        copy.Clicked += () =>
        {
            engine.Input.Clipboard.SetText(shown);
            // The copy shows on the button itself: the clipboard gives no sign of its own.
            copy.CaptionText!.Value = CopiedCaption;
            copy.WithIcon(Icons.Check);
        };
        Widgets.ModalButton(modal, CloseName, "Close", ButtonStyle.Secondary).Clicked += () => canvas.Owner.Destroy();
        modal.Closed += () =>
        {
            if (!canvas.Owner.IsDestroyed) canvas.Owner.Destroy();
        };
        modal.Open();
        return modal;
    }

    private static (string Title, string Message, string Shown) Describe(string address)
    {
        if (address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            var to = address["mailto:".Length..];
            int q = to.IndexOf('?');
            return ("No mail program", "No mail program on this computer took the message. Copy the address and write from your own mail.",
                Uri.UnescapeDataString(q < 0 ? to : to[..q]));
        }
        if (Path.IsPathRooted(address))
            return ("No file manager", "No file manager on this computer opened the folder. Copy its path to find it yourself.", address);
        return ("No web browser", "No web browser on this computer opened the page. Copy the address and open it in your browser.", address);
    }
}
