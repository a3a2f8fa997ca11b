using System.Numerics;
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Splash;

/// <summary>
/// Where the splash leads until the sign-in and dashboard scene takes the name "1_MainMenuSceneNew". Like that scene,
/// it sends the user back to the splash when the app was not entered through it.
/// </summary>
public static class MainMenuPlaceholderScene
{
    public static void Build(Scene scene)
    {
        var canvas = Widgets.Canvas(scene, "Canvas");
        canvas.Background = Theme.OffWhite;
        canvas.Owner.AddComponent<EntryGuard>();
        var header = Widgets.Panel(canvas.Owner, "Header", Theme.Navy);
        header.TopStretch(0, 240);
        Widgets.Text(header.Owner, "Title", "Zelvora", Theme.Title, Theme.OffWhite, TextAlign.Center).Stretch();
        var card = Widgets.Card(canvas.Owner, "WelcomeCard");
        card.Place(new Vector2(0.5f, 0), 0, 320, 984, 320);
        Widgets.Text(card.Owner, "Welcome", "Welcome to Zelvora. Sign-in opens here.", Theme.Body, Theme.Navy, TextAlign.Center)
            .Stretch(Theme.Margin, Theme.Margin, Theme.Margin, Theme.Margin);
    }

    /// <summary>The services the menu relies on are made by the splash; without them, start over there.</summary>
    public sealed class EntryGuard : Behaviour
    {
        protected override void Awake()
        {
            if (!LongLivedService.IsPresent(SocialLoginManager.Instance, Engine)) Engine.Scenes.Load(ZLV_Backend.SPLASH_SCENE);
        }
    }
}
