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
        var left = Widgets.Button(header.Owner, leftName, leftCaption, ButtonStyle.Plain);
        left.Place(new Vector2(0, 0.5f), Theme.Margin - Theme.Grid * 2, 0, 176, 96);
        left.CaptionText!.Color = Theme.OffWhite;
        left.Clicked += onLeft;
        // Narrow enough to clear the control on either side.
        Widgets.Text(header.Owner, "Title", title, Theme.Title, Theme.OffWhite, TextAlign.Center)
            .Place(new Vector2(0.5f, 0.5f), 0, 0, 600, 80);
    }
}
