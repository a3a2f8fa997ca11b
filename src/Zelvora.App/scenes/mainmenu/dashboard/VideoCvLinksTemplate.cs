/*
 * Builds two alternative layers with the same title: one lists a row per video CV link, the other
 * invites the user to record a first video CV. The manager receives both screens and the group of
 * rows; it decides which to show, writes the link texts and does the opening and sharing.
 */
using Zelvora.App.Accounts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Scenes.MainMenu.Dashboard;

/// <summary>The user's video CV links, one row each with open and share, and the screen shown when there is no video CV yet.</summary>
internal static class VideoCvLinksTemplate
{
    public static void Build(SceneObject dashboard, MainMenuManager2 manager)
    {
        var screen = DashboardLayers.Layer(dashboard, VideoCvShareScreen, "Your video CV links");
        var column = DashboardLayers.ScrollingBody(screen);
        var card = DashboardLayers.Card(column, "VideoCVLinksCard", "Share your video CV",
            "Send employers the page with your video CV, or its YouTube copy when you have one.");
        // The rows sit in a group of their own and the note goes into the card instead, so a
        // child's index in the group equals the row's index.
        var group = Widgets.Column(card, VideoCvShareGroup, Theme.Grid * 4);
        Row(group.Owner, 0, "Video CV page", "", manager);
        Row(group.Owner, 1, "YouTube", MainMenuManager2.YouTubeLinkType, manager);
        manager.VideoCVLinksNote = DashboardLayers.LocalOnlyNote(card, VideoCvLinksNote);
        manager.VideoCVShareScreen = screen;
        manager.VideoCVShareGroup = group.Owner;

        var none = DashboardLayers.Layer(dashboard, NoVideoCvScreen, "Your video CV links");
        var noneColumn = DashboardLayers.ScrollingBody(none);
        var noneCard = DashboardLayers.Card(noneColumn, "NoVideoCVCard", "No video CV yet",
            "Record your video CV and upload it: its link appears here, ready to send to employers.");
        Widgets.Button(noneCard, NoVideoCvCreateButton, "Create video CV").WithIcon(Icons.Camera).Clicked += () =>
        {
            // Hides this screen before the manager takes over, so it is not left lying over what
            // comes next.
            none.SetActive(false);
            manager.OnClickCreateVideoCV();
        };
        manager.NoVideoScreen = none;
    }

    /// <summary>Child 0 the caption, child 1 the link's text, child 2 the open and share buttons.</summary>
    private static void Row(SceneObject group, int index, string caption, string linkType, MainMenuManager2 manager)
    {
        // The index keeps the object names of the rows apart, for example VideoCVLinkText_1 for
        // YouTube. The manager is given no reference to the texts, so the order of children here
        // matters.
        var row = Widgets.Column(group, "VideoCVLinkRow_" + index, Theme.Grid * 2);
        DashboardLayers.Caption(row.Owner, "VideoCVLinkCaption_" + index, caption);
        var link = Widgets.Text(row.Owner, "VideoCVLinkText_" + index, "", Theme.Body, Theme.Navy);
        link.AutoHeight = true;
        var buttons = Widgets.Row(row.Owner, "VideoCVLinkButtons_" + index, Theme.ButtonHeight);
        // The handlers hold the link type, not the link, so the manager looks up the address at
        // the click.
        Widgets.Button(buttons.Owner, OpenLinkButton(index), "Open", ButtonStyle.Secondary).WithIcon(Icons.Globe).Clicked += () => manager.OpenVideoCV_URL(linkType);
        Widgets.Button(buttons.Owner, ShareLinkButton(index), "Share").WithIcon(Icons.Share).Clicked += () => manager.ShareVideoCV(linkType);
    }
}
