/*
 * Builds one inactive job card under the list's content, and lets other code fill a copy of it and
 * reach its controls. Build adds the children in a fixed order, and Fill, IdText, ViewButton,
 * ApplyButton and ShowLogo find them again by index, not by name. The order of the calls in Build
 * is therefore a contract: a child inserted, removed or moved there shifts the numbers used below
 * it.
 */
using System.Numerics;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.MainMenu.Dashboard;

/// <summary>
/// The job card the result list copies. Its children by index: 1 title, 2 city, 4 description, 6 skills, 8 apply
/// button (its child 0 the label), 9 company, 10 logo, 11 the job id the card's controls pass on (not shown); 0 keeps
/// the room the logo and company take at the top, 3 and 5 are captions, 7 opens the single-job view.
/// </summary>
public static class JobCardTemplate
{
    public const float LogoSize = 128;

    public static SceneObject Build(SceneObject content)
    {
        var card = Widgets.Card(content, DashboardNames.JobCardTemplateName);
        var stack = card.Owner.AddComponent<VerticalLayout>();
        stack.FitContent = true;
        stack.Padding = Padding.All(Theme.Margin);
        stack.Spacing = Theme.Grid * 2;

        // An empty element as tall as the logo. The logo and company name ignore the layout, so
        // without this spacer the title would be stacked underneath them.
        var top = card.Owner.AddChild("CardTop").AddComponent<UIElement>();
        top.Size = new Vector2(0, LogoSize);
        Line(card.Owner, "JobTitle", Theme.Title, Theme.Navy);
        Line(card.Owner, "JobCity", Theme.Caption, Theme.Slate);
        Line(card.Owner, "DescriptionCaption", Theme.Caption, Theme.Teal).Value = "About the job";
        Line(card.Owner, "JobDescription", Theme.Caption, Theme.Navy);
        Line(card.Owner, "SkillsCaption", Theme.Caption, Theme.Teal).Value = "Skills";
        Line(card.Owner, "JobSkills", Theme.Caption, Theme.Navy);
        Widgets.Button(card.Owner, "ViewJobButton", "View details", ButtonStyle.Secondary);
        Widgets.Button(card.Owner, "ApplyButton", Accounts.MainMenuManager2.Apply);

        var company = Widgets.Text(card.Owner, "CompanyName", "", Theme.Body, Theme.Navy);
        company.IgnoreLayout = true;
        // Starts one gap to the right of the logo and takes the rest of the row: left edge plus
        // width comes to 984 minus one margin, which leaves the same margin on both sides of a
        // card 984 wide.
        company.At(Theme.Margin + LogoSize + (Theme.Grid * 3), Theme.Margin, 984 - (Theme.Margin * 2) - LogoSize - (Theme.Grid * 3), LogoSize);
        var logo = Widgets.Image(card.Owner, "CompanyLogo", Theme.Line, LogoSize, LogoSize);
        logo.IgnoreLayout = true;
        logo.CornerRadius = Theme.Radius;
        logo.At(Theme.Margin, Theme.Margin, LogoSize, LogoSize);
        var id = Widgets.Text(card.Owner, "JobId", "");
        id.IgnoreLayout = true;
        // The text is storage: it stays readable through IdText while hidden.
        id.Owner.SetActive(false);

        // The template itself must not show as a job, so a copy has to be activated by the code
        // that makes it.
        card.Owner.SetActive(false);
        return card.Owner;
    }

    /// <summary>
    /// Writes the texts only; the logo keeps its placeholder until ShowLogo is called for the card.
    /// </summary>
    public static void Fill(SceneObject card, SearchJobResponseData job)
    {
        TextAt(card, 1).Value = job.job_title;
        TextAt(card, 2).Value = job.city;
        TextAt(card, 4).Value = job.job_description;
        TextAt(card, 6).Value = job.skills;
        TextAt(card, 9).Value = job.company_name;
        TextAt(card, 11).Value = job.id;
    }

    public static Text IdText(SceneObject card) => TextAt(card, 11);

    public static Button ViewButton(SceneObject card) => card.GetChild(7).GetComponent<Button>()!;

    public static Button ApplyButton(SceneObject card) => card.GetChild(8).GetComponent<Button>()!;

    public static void ShowLogo(SceneObject card, PixelTexture texture) => ShowLogo(card.GetChild(10).GetComponent<Image>()!, texture);

    /// <summary>The logo, or the empty placeholder while there is none.</summary>
    public static void ShowLogo(Image image, PixelTexture? texture)
    {
        // Both properties are set on each call, so passing null also returns an image that had a
        // logo to its placeholder colour.
        image.Texture = texture;
        image.Color = texture != null ? Color.White : Theme.Line;
    }

    private static Text TextAt(SceneObject card, int child) => card.GetChild(child).GetComponent<Text>()!;

    private static Text Line(SceneObject card, string name, float size, Color color)
    {
        var t = Widgets.Text(card, name, "", size, color);
        t.AutoHeight = true;
        return t;
    }
}
