using System.Numerics;
using Zelvora.App.Core;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Placeholders;

/// <summary>
/// A scene that is not built yet, shown as a designed screen saying what will come here, with a way back to the
/// main menu (its button and the back key).
/// </summary>
public static class PlaceholderScene
{
    public const string HeaderName = "Header";
    public const string TitleName = "Title";
    public const string BodyName = "Body";
    public const string BackButtonName = "BackToDashboardButton";

    public static void VideoCv(Scene scene) => Build(scene, "Video CV",
        "Recording your video CV opens here: three questions in one take, then your career form and the upload.");

    private static void Build(Scene scene, string title, string body)
    {
        var canvas = Widgets.Canvas(scene, "Canvas");
        canvas.Background = Theme.OffWhite;
        var way = canvas.Owner.AddComponent<BackKeyToMainMenu>();

        var header = Widgets.Panel(canvas.Owner, HeaderName, Theme.Navy);
        header.TopStretch(0, 240);
        Widgets.Text(header.Owner, TitleName, title, Theme.Title, Theme.OffWhite, TextAlign.Center).Stretch(Theme.Margin, 0, Theme.Margin, 0);

        var card = Widgets.Card(canvas.Owner, "PlaceholderCard");
        card.Place(new Vector2(0.5f, 0), 0, 320, 984, 544);
        var mark = Widgets.Image(card.Owner, "Mark", Theme.Teal, 160, 160);
        mark.CornerRadius = 80;
        mark.Place(new Vector2(0.5f, 0), 0, Theme.Margin, 160, 160);
        var text = Widgets.Text(card.Owner, BodyName, body, Theme.Body, Theme.Navy, TextAlign.Center);
        text.TopStretch(256, 240, Theme.Margin, Theme.Margin);

        var back = Widgets.Button(canvas.Owner, BackButtonName, "Back to dashboard");
        back.BottomStretch(Theme.Margin * 2, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        back.Clicked += way.GoBack;
    }

    /// <summary>The back key leaves for the main menu, as the finished scenes do.</summary>
    public sealed class BackKeyToMainMenu : Behaviour
    {
        public void GoBack() => Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);

        protected override void Update()
        {
            if (Engine.Input.BackReleased) GoBack();
        }
    }
}
