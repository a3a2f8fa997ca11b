using System.Numerics;
using Zelvora.App.Accounts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Scenes.MainMenu.Dashboard;

/// <summary>
/// The dashboard inside its screen: a header, the pages side by side, the bottom bar with one button per page (its
/// child 1 the marker of the page in view), and the screens that open over it.
/// </summary>
public static class DashboardTemplate
{
    public const float BottomBarHeight = 160;
    public const float MarkerWidth = 96, MarkerHeight = 8;

    public static void Build(MainMenuManager2 manager, SceneObject dashboard)
    {
        BuildHeader(dashboard, manager);
        var area = Widgets.Container(dashboard, "DashboardPages");
        area.Stretch(0, ScreenFrame.HeaderHeight, 0, BottomBarHeight);
        var pages = Widgets.ScrollSnap(area.Owner, DashboardNames.ScrollSnap);
        // Tabs change from the bottom bar, a swipe or the arrow keys; the wheel scrolls the page's own list.
        pages.WheelTurnsPages = false;
        DashboardPages.Build(pages, manager);
        manager.DashboardScrollSnap = pages;
        manager.BottomPanelButtons = BuildBottomBar(dashboard, manager);
        pages.PageChanged += _ => manager.ShowSelectedButton();

        JobScreensTemplate.Build(dashboard, manager);
        ShareInterviewTemplate.Build(dashboard, manager);
        DashboardOverlays.BuildTutorial(dashboard, manager);
        DashboardOverlays.BuildInstruction(dashboard, manager);

        var canvas = dashboard.Parent ?? dashboard;
        DashboardOverlays.BuildExit(canvas, manager);
        var check = PermissionWindowsTemplate.Build(canvas);
        manager.HardwareCheckInstance = check;
        manager.HardwareCheckObj = check.Owner;
        manager.ShowSelectedButton();
    }

    private static void BuildHeader(SceneObject dashboard, MainMenuManager2 manager)
    {
        var header = Widgets.Panel(dashboard, Header, Theme.Navy);
        header.TopStretch(0, ScreenFrame.HeaderHeight);
        var title = Widgets.Text(header.Owner, "DashboardTitle", "Zelvora", Theme.Title, Theme.OffWhite);
        title.Place(new Vector2(0, 0.5f), Theme.Margin, 0, 480, 80);
        var settings = Widgets.Button(header.Owner, SettingsButton, "Settings", ButtonStyle.Secondary);
        settings.Place(new Vector2(1, 0.5f), -Theme.Margin, 0, 240, 96);
        settings.Clicked += manager.ShowSettingScreen;
    }

    private static Button[] BuildBottomBar(SceneObject dashboard, MainMenuManager2 manager)
    {
        var bar = Widgets.Panel(dashboard, BottomPanel, Theme.Surface);
        bar.BottomStretch(0, BottomBarHeight);
        bar.Shadow = true;
        var row = Widgets.Row(bar.Owner, "BottomButtons", BottomBarHeight, 0);
        row.Owner.GetComponent<UIElement>()!.Stretch();
        var buttons = new Button[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            int page = i;
            var button = Widgets.Button(row.Owner, BottomButton(i), Pages[i].Caption, ButtonStyle.Plain);
            button.CornerRadius = 0;
            // Below the marker, so the two never overlap.
            button.CaptionText!.Stretch(Theme.Grid, Theme.Grid * 4, Theme.Grid, 0);
            button.CaptionText.FontSize = Theme.Caption;
            var marker = Widgets.Image(button.Owner, SelectedMarker, Theme.Teal, MarkerWidth, MarkerHeight);
            marker.CornerRadius = MarkerHeight / 2;
            marker.Place(new Vector2(0.5f, 0), 0, Theme.Grid * 2, MarkerWidth, MarkerHeight);
            marker.Owner.SetActive(false);
            button.Clicked += () => manager.GoToScreen(page);
            buttons[i] = button;
        }
        return buttons;
    }
}
