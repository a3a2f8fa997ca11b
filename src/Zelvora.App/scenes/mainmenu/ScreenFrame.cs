using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.MainMenu;

/// <summary>The frame the main menu's account screens share: a navy header with the title and a back button, white cards below it.</summary>
internal static class ScreenFrame
{
    public const float HeaderHeight = 176;
    public const float BackWidth = 200, BackHeight = 96;
    public const float CardWidth = 1080 - (2 * Theme.Margin);

    /// <summary>A full-screen layer over the sign-in area or the dashboard, hidden until its operation shows it.</summary>
    public static Panel Layer(SceneObject parent, string name, string title, out Button back)
    {
        var screen = Widgets.Panel(parent, name, Theme.OffWhite);
        // A layer over the screens, not their neighbour.
        screen.IgnoreLayout = true;
        var header = Widgets.Panel(screen.Owner, "Header", Theme.Navy);
        header.TopStretch(0, HeaderHeight);
        back = Widgets.Button(header.Owner, name + "Back", "Back", ButtonStyle.OnDark).WithIcon(Icons.Back);
        back.Place(new Vector2(0, 0.5f), Theme.Margin, 0, BackWidth, BackHeight);
        var caption = Widgets.Text(header.Owner, "Title", title, Theme.Title, Theme.OffWhite, TextAlign.Center);
        // Centred on the screen, clear of the back button on either side.
        float inset = Theme.Margin + BackWidth + (Theme.Grid * 4);
        caption.Stretch(inset, 0, inset, 0);
        screen.Owner.SetActive(false);
        return screen;
    }

    /// <summary>A white card <paramref name="top"/> units below its parent's top, as high as what is stacked in it.</summary>
    public static SceneObject Card(SceneObject parent, string name, float top)
    {
        var card = Widgets.Card(parent, name);
        card.Place(new Vector2(0.5f, 0), 0, top, CardWidth, 0);
        return Stack(card.Owner);
    }

    /// <summary>Stacks the children of <paramref name="card"/> with the card padding and the form spacing.</summary>
    public static SceneObject Stack(SceneObject card)
    {
        var layout = card.AddComponent<VerticalLayout>();
        layout.FitContent = true;
        layout.Padding = Padding.All(Theme.Margin);
        layout.Spacing = Theme.Grid * 3;
        return card;
    }

    public static Text Heading(SceneObject card, string name, string value)
    {
        var t = Widgets.Text(card, name, value, Theme.Title, Theme.Navy);
        t.AutoHeight = true;
        return t;
    }

    public static Text Note(SceneObject card, string name, string value, float size = Theme.Body)
    {
        var t = Widgets.Text(card, name, value, size, Theme.Slate);
        t.AutoHeight = true;
        return t;
    }

    /// <summary>A link-like button, lower than a primary one.</summary>
    public static Button Link(SceneObject card, string name, string caption, TextAlign align = TextAlign.Center)
    {
        var b = Widgets.Button(card, name, caption, ButtonStyle.Plain);
        b.Size = new Vector2(CardWidth, Theme.Grid * 10);
        b.CaptionText!.Align = align;
        return b;
    }

    /// <summary>A drop-down with a caption above it, laid out like a labelled input field.</summary>
    public static Dropdown LabelledDropdown(SceneObject card, string name, string label, IEnumerable<string> options)
    {
        var column = Widgets.Column(card, name + "Field", InputField.LabelGap);
        var caption = Widgets.Text(column.Owner, name + "Label", label, Theme.Caption, Theme.Slate);
        caption.Size = new Vector2(CardWidth, InputField.LabelHeight);
        return Widgets.Dropdown(column.Owner, name, options);
    }
}
