using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Practice;

/// <summary>The navy header of the practice screens: a centred title and one control at its left.</summary>
public static class PracticeHeader
{
    public const float Height = 240;
    public const string HomeName = "HomeButton";

    public static void Build(SceneObject screen, string title, Action onLeft, string leftCaption = "Home", string leftName = HomeName)
    {
        var header = Widgets.Panel(screen, "Header", Theme.Navy);
        header.TopStretch(0, Height);
        // Outlined in the header's light ink: a plain button's navy caption would vanish into the navy header.
        var left = Widgets.Button(header.Owner, leftName, leftCaption, ButtonStyle.OnDark)
            .WithIcon(leftCaption == "Back" ? Icons.Back : Icons.Home);
        left.Place(new Vector2(0, 0.5f), Theme.Margin, 0, 208, 96);
        left.Clicked += onLeft;
        // Narrow enough to clear the control on either side.
        Widgets.Text(header.Owner, "Title", title, Theme.Title, Theme.OffWhite, TextAlign.Center)
            .Place(new Vector2(0.5f, 0.5f), 0, 0, 560, 80);
    }
}

/// <summary>The screen an interview without questions opens on: the header, then a card that says so; the caller adds the ways on.</summary>
public static class NoQuestionsScreen
{
    public static SceneObject Build(SceneObject root, string name, string headerTitle, Action home, string homeName, string message)
    {
        var screen = Widgets.Panel(root, name, Theme.OffWhite);
        screen.IgnoreLayout = true;
        PracticeHeader.Build(screen.Owner, headerTitle, home, "Home", homeName);
        var card = Widgets.Card(screen.Owner, "NoDataCard");
        card.TopStretch(304, 456, Theme.Margin, Theme.Margin);
        Widgets.Text(card.Owner, "NoDataTitle", "No questions yet", Theme.Title)
            .TopStretch(Theme.Margin, 72, Theme.Margin, Theme.Margin);
        var text = Widgets.Text(card.Owner, "NoDataMessage", message, Theme.Body, Theme.Slate);
        text.VerticalAlign = VerticalAlign.Top;
        text.TopStretch(152, 240, Theme.Margin, Theme.Margin);
        return screen.Owner;
    }
}
