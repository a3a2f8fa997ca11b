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
    public const float MarkerWidth = 112, MarkerHeight = 64;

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
        VideoCvLinksTemplate.Build(dashboard, manager);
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
        title.Place(new Vector2(0, 0.5f), Theme.Margin, 0, 320, 80);
        Interview.Upload.UploadsWaitingBadge.Build(header.Owner).Place(new Vector2(0, 0.5f), Theme.Margin + 320 + (Theme.Grid * 3), 0, 312, 80);
        var settings = Widgets.Button(header.Owner, SettingsButton, "Settings", ButtonStyle.OnDark).WithIcon(Icons.Settings);
        settings.Place(new Vector2(1, 0.5f), -Theme.Margin, 0, 304, 96);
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
            var button = Widgets.Button(row.Owner, BottomButton(i), Pages[i].Caption, ButtonStyle.Plain).WithIcon(TabIcon(Pages[i].Page));
            button.CornerRadius = 0;
            // The caption under the icon, both below the marker's top edge, so none of them overlap.
            button.CaptionText!.Stretch(Theme.Grid, 88, Theme.Grid, Theme.Grid * 3);
            button.CaptionText.FontSize = Theme.Caption;
            // Child 1 is the page's marker: a tinted pill behind the icon, shown for the page in view.
            var marker = Widgets.Image(button.Owner, SelectedMarker, Theme.Teal.WithAlpha(40), MarkerWidth, MarkerHeight);
            marker.CornerRadius = MarkerHeight / 2;
            marker.Place(new Vector2(0.5f, 0), 0, Theme.Grid * 2, MarkerWidth, MarkerHeight);
            marker.Owner.SetSiblingIndex(1);
            marker.Owner.SetActive(false);
            var icon = button.IconElement!;
            icon.IgnoreLayout = true;
            icon.Place(new Vector2(0.5f, 0), 0, Theme.Grid * 3, 48, 48);
            button.Owner.AddComponent<TabLook>();
            button.Clicked += () => manager.GoToScreen(page);
            buttons[i] = button;
        }
        return buttons;
    }

    private static IconShape TabIcon(string page) => page switch
    {
        "JobsPage" => Icons.Jobs,
        "PracticePage" => Icons.Video,
        "HomePage" => Icons.Home,
        "FeedbackPage" => Icons.Feedback,
        _ => Icons.More,
    };

    /// <summary>A bottom-bar button in teal while its marker shows (the page in view), in slate otherwise.</summary>
    private sealed class TabLook : Behaviour
    {
        protected override void Update()
        {
            var button = Owner.GetComponent<Button>()!;
            bool selected = Owner.GetChild(1).ActiveSelf;
            button.Ink = selected ? Theme.Teal : Theme.Slate;
        }
    }
}
