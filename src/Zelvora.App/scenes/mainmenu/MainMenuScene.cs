using System.Numerics;
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Scenes.MainMenu;

/// <summary>
/// The main menu scene "1_MainMenuSceneNew": the sign-in area, the dashboard (built by the dashboard half), the
/// account screens layered over them, the career basics prompt, the cover and, last so it covers everything, the
/// status overlay.
/// </summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = Widgets.Canvas(scene, MainMenuNames.Canvas);
        canvas.Background = Theme.OffWhite;
        var root = canvas.Owner;
        var manager = root.AddComponent<MainMenuManager2>();
        var prompt = root.AddComponent<UserCareerInfoManager>();
        var profile = root.AddComponent<Zelvora.App.Profile.ProfileManager>();
        var library = root.AddComponent<Zelvora.App.Library.VideoPlayerManager>();

        SignInArea.Build(root, manager);
        var dashboard = Widgets.Panel(root, DashboardScreen, Theme.OffWhite);
        dashboard.IgnoreLayout = true;
        dashboard.Owner.SetActive(false);
        manager.AttachDashboard(dashboard.Owner);
        Zelvora.App.Scenes.MainMenu.Library.LibraryScreensTemplate.Build(dashboard.Owner, library);
        Zelvora.App.Scenes.MainMenu.Profile.ProfileScreensTemplate.Build(dashboard.Owner, manager, profile);

        SettingsScreen.Build(root, manager);
        PasswordScreens.BuildChange(root, manager);
        PasswordScreens.BuildForgot(root, manager);
        CareerBasicsPrompt.Build(root, prompt);
        // A link can arrive while the prompt is open; its permission windows must lie over the prompt to be seen.
        manager.HardwareCheckObj.SetSiblingIndex(int.MaxValue);
        BuildAppLoading(root, manager);
        StatusOverlayTemplate.Build(root, manager, ScreenFrame.HeaderHeight);
        SocialSignInScreens.Build(root, manager);
    }

    private static void BuildAppLoading(SceneObject root, MainMenuManager2 manager)
    {
        var cover = Widgets.Panel(root, AppLoadingScreen, Theme.Navy);
        cover.IgnoreLayout = true;
        var mark = Widgets.Image(cover.Owner, "BrandMark", Theme.Teal, 240, 240);
        mark.CornerRadius = 120;
        mark.Place(new Vector2(0.5f, 0.5f), 0, 0, 240, 240);
        var dot = Widgets.Image(mark.Owner, "BrandMarkDot", Theme.Amber, 64, 64);
        dot.CornerRadius = 32;
        dot.Place(new Vector2(0.5f, 0.5f), 0, 0, 64, 64);
        cover.Owner.SetActive(false);
        manager.AppLoadingScreen = cover.Owner;
    }
}
