using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

public static partial class Widgets
{
    /// <summary>
    /// A closed modal window: a dimmed backdrop over the canvas with a centred card holding "Title", "Message" and a
    /// "Buttons" row. Add buttons to the row; open it with <see cref="ModalWindow.Open"/>.
    /// </summary>
    public static ModalWindow Modal(SceneObject parent, string name, string title, string message)
    {
        var modal = parent.AddChild(name).AddComponent<ModalWindow>();
        var card = Card(modal.Owner, "Window");
        card.Place(new Vector2(0.5f, 0.5f), 0, 0, CanvasViewport.Width - (2 * Theme.Margin), 0);
        var column = card.Owner.AddComponent<VerticalLayout>();
        column.FitContent = true;
        column.Padding = Padding.All(Theme.Margin);
        column.Spacing = Theme.Grid * 4;
        var t = Text(card.Owner, "Title", title, Theme.Title);
        t.AutoHeight = true;
        var m = Text(card.Owner, "Message", message, Theme.Body, Theme.Slate);
        m.AutoHeight = true;
        Row(card.Owner, "Buttons", Theme.ButtonHeight);
        modal.Owner.SetActive(false);
        return modal;
    }

    /// <summary>
    /// The notification banner: a card at the top holding "NotificationText", resting out of view above the top edge
    /// until its animator plays "In". Returns the animator; the banner object is its owner.
    /// </summary>
    public static BannerAnimator Banner(SceneObject parent, string name, string textName = "NotificationText")
    {
        // White on whatever header lies under it, so the banner reads over navy and light screens alike.
        var card = Card(parent, name);
        card.TopStretch(0, 160, Theme.Margin, Theme.Margin);
        card.IgnoreLayout = true;
        // A message to read, not a control: clicks go through to what it lies over.
        card.BlocksPointer = false;
        // As high as its message: one line covers no more of the screen than it needs.
        var column = card.Owner.AddComponent<VerticalLayout>();
        column.FitContent = true;
        column.Padding = new Padding(Theme.Margin + 56 + (Theme.Grid * 3), Theme.Grid * 4, Theme.Margin, Theme.Grid * 4);
        // Beside the first line, as high as it.
        var icon = Icon(card.Owner, BannerIconName, Icons.CheckCircle, 56);
        icon.IgnoreLayout = true;
        icon.At(Theme.Margin, Theme.Grid * 4, 56, 56);
        var text = Text(card.Owner, textName, "", Theme.Body, Theme.Navy);
        text.AutoHeight = true;
        text.Align = TextAlign.Start;
        var animator = card.Owner.AddComponent<BannerAnimator>();
        SetBannerTone(animator, BannerTone.Notice);
        return animator;
    }

    public const string BannerIconName = "NotificationIcon";

    /// <summary>Colours the banner for its message: teal with a tick for news, red with an exclamation mark for an error.</summary>
    public static void SetBannerTone(BannerAnimator banner, BannerTone tone)
    {
        banner.Tone = tone;
        var card = banner.Owner.GetComponent<Panel>()!;
        bool error = tone == BannerTone.Error;
        card.Color = error ? Theme.ErrorSurface : Theme.Surface;
        card.BorderColor = error ? Theme.Red : Theme.Teal;
        card.BorderWidth = error ? 6 : 4;
        if (banner.Owner.Find(BannerIconName)?.GetComponent<Icon>() is { } icon)
        {
            icon.Shape = error ? Icons.Alert : Icons.CheckCircle;
            icon.Color = error ? Theme.Red : Theme.Teal;
        }
    }

    /// <summary>The busy panel: dims the whole canvas and shows a spinner; hidden until activated.</summary>
    public static Panel BusyPanel(SceneObject parent, string name)
    {
        var panel = Panel(parent, name, Theme.Dim);
        panel.IgnoreLayout = true;
        var spinner = panel.Owner.AddChild("Spinner").AddComponent<Spinner>();
        spinner.Place(new Vector2(0.5f, 0.5f), 0, 0, 160, 160);
        panel.Owner.SetActive(false);
        return panel;
    }

    public static Spinner Spinner(SceneObject parent, string name, float size = 120)
    {
        var s = parent.AddChild(name).AddComponent<Spinner>();
        s.Size = new Vector2(size, size);
        return s;
    }

    /// <summary>A button for a modal's "Buttons" row.</summary>
    public static Button ModalButton(ModalWindow modal, string name, string caption, ButtonStyle style = ButtonStyle.Primary)
    {
        var row = modal.Owner.Find("Buttons") ?? throw new InvalidOperationException($"{modal.Owner.Name} has no button row.");
        return Button(row, name, caption, style);
    }

    /// <summary>The colour of a dimmed layer, for overlays that build their own.</summary>
    public static Color DimColor => Theme.Dim;
}
