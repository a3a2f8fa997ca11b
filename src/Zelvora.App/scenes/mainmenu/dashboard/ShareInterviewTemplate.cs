using Zelvora.App.Accounts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Scenes.MainMenu.Dashboard;

/// <summary>The interview-sharing screen: a category, then one of its interviews, then the link to send.</summary>
internal static class ShareInterviewTemplate
{
    public static void Build(SceneObject dashboard, MainMenuManager2 manager)
    {
        var screen = DashboardLayers.Layer(dashboard, ShareVideoLinkScreen, "Share an interview", manager.BackFromGenerateLink);
        var column = DashboardLayers.ScrollingBody(screen);
        var card = DashboardLayers.Card(column, "ShareInterviewCard", "Send an interview to a friend",
            "Pick an interview from the catalogue; whoever opens the link can practise the same questions.");

        var selection = Widgets.Column(card, InterviewSelectionScreen, Theme.Grid * 3);
        manager.Category_DropDown = ScreenFrame.LabelledDropdown(selection.Owner, CategoryDropDown, "Category", [MainMenuManager2.CategoryPrompt]);
        manager.Category_DropDown.ValueChanged += _ => manager.OnCategorySelected();
        // No caption of its own: the drop-down comes and goes alone, and its prompt says what it holds.
        manager.Sub_Category_DropDown = Widgets.Dropdown(selection.Owner, SubCategoryDropDown, [MainMenuManager2.SubCategoryPrompt]);
        manager.Sub_Category_DropDown.ValueChanged += _ => manager.OnSubCategorySelected();
        // Its work comes with the link sharing; until an interview is chosen it stays hidden.
        var share = Widgets.Button(selection.Owner, GenerateAndShareButton, "Get link and share").WithIcon(Icons.Share);
        share.Clicked += manager.OnClickGenerateAndShareButton;
        share.Owner.SetActive(false);
        manager.ShareInterviewLinkNote = DashboardLayers.LocalOnlyNote(selection.Owner, ShareInterviewLinkNote);
        selection.Owner.SetActive(false);

        manager.ShareVideoLinkScreen = screen;
        manager.InterviewSelectionScreen = selection.Owner;
        manager.GenerateAndShareButton = share;
    }
}
