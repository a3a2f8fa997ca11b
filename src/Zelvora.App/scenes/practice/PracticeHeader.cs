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
