/*
 * Builds three job screens as layers over the dashboard and stores on the manager the controls it
 * later reads or fills. Build makes the search form, the result list and the single-job view in
 * turn; searching and applying are left to the manager, which the button handlers call. The result
 * list starts with nothing but the inactive card template, and the single view starts with empty
 * texts, so both show no job until the manager supplies one.
 */
using Zelvora.App.Accounts;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Scenes.MainMenu.Dashboard;

/// <summary>The job screens over the dashboard: the search form, the result list and the single-job view.</summary>
internal static class JobScreensTemplate
{
    /// <summary>
    /// The order sets how the layers stack: the list lies over the search form and the single view
    /// over the list, so opening a job need not hide the list first.
    /// </summary>
    public static void Build(SceneObject dashboard, MainMenuManager2 manager)
    {
        BuildSearch(dashboard, manager);
        BuildList(dashboard, manager);
        BuildSingle(dashboard, manager);
    }

    private static void BuildSearch(SceneObject dashboard, MainMenuManager2 manager)
    {
        // This layer passes its own close method to the header, while the list and the single view
        // leave that argument at its default.
        var screen = DashboardLayers.Layer(dashboard, JobSearchScreen, "Find a job", manager.CloseJobSearchScreen);
        var column = DashboardLayers.ScrollingBody(screen);
        var card = DashboardLayers.Card(column, "JobSearchCard", "Search the job board", "Leave a filter empty to see every job.");
        // The option index is the id the server knows: option 0 is "any", option i the country or type with id i.
        manager.Country_DropDown = ScreenFrame.LabelledDropdown(card, CountryDropDown, "Country",
            new[] { "Any country" }.Concat(CountryList.All.Select(c => c.nicename)));
        manager.JobTypeDropdown = ScreenFrame.LabelledDropdown(card, JobTypeDropdown, "Job type", new[] { "Any job type" }.Concat(JobTypes.Names));
        manager.LocationInput = Widgets.InputField(card, LocationInput, "City", "For example London");
        manager.SkillsInput = Widgets.InputField(card, SkillsInput, "Skills", "For example Excel, SQL");
        // The input field holds the button as its submit control, and the search is attached to
        // that same button, so there is one handler for both routes.
        manager.SkillsInput.SubmitButton = Widgets.Button(card, SearchJobButton, "Search jobs");
        manager.SkillsInput.SubmitButton.Clicked += manager.SearchJob;
        manager.JobSearchScreen = screen;
    }

    private static void BuildList(SceneObject dashboard, MainMenuManager2 manager)
    {
        var screen = DashboardLayers.Layer(dashboard, JobListScreen, "Jobs");
        var column = DashboardLayers.ScrollingBody(screen);
        // Replaces the name ScrollingBody gave the column, so the list's content can be found by
        // the shared constant.
        column.Name = JobElementContent;
        // The template lives in the same column as the rows, so code that clears the rows has to
        // spare it.
        JobCardTemplate.Build(column);
        manager.JobListScreen = screen;
        manager.JobElementContent = column;
    }

    private static void BuildSingle(SceneObject dashboard, MainMenuManager2 manager)
    {
        var screen = DashboardLayers.Layer(dashboard, SingleJobScreen, "Job");
        var column = DashboardLayers.ScrollingBody(screen);
        var card = Widgets.Card(column, "SingleJobCard");
        ScreenFrame.Stack(card.Owner);

        // Width sharing is off because the logo must stay square while the company name takes the
        // rest.
        var head = Widgets.Row(card.Owner, "SingleJobHead", JobCardTemplate.LogoSize, Theme.Grid * 3, shareWidth: false);
        var logo = Widgets.Image(head.Owner, ViewJobLogo, Theme.Line, JobCardTemplate.LogoSize, JobCardTemplate.LogoSize);
        logo.CornerRadius = Theme.Radius;
        manager.ViewJob_Company_logo = logo;
        var company = Widgets.Text(head.Owner, "ViewJob_company_name", "", Theme.Body, Theme.Navy);
        // Logo, gap and this width add up to 984 minus the card's two margins, so the row fills
        // the card's inner width exactly.
        company.Size = new System.Numerics.Vector2(984 - (Theme.Margin * 2) - JobCardTemplate.LogoSize - (Theme.Grid * 3), JobCardTemplate.LogoSize);
        manager.ViewJob_company_name = company;

        manager.ViewJob_job_title = Auto(card.Owner, "ViewJob_job_title", Theme.Title, Theme.Navy);
        manager.ViewJob_city = Auto(card.Owner, "ViewJob_city", Theme.Caption, Theme.Slate);
        DashboardLayers.Caption(card.Owner, "ViewJobDescriptionCaption", "About the job").Color = Theme.Teal;
        var box = card.Owner.AddChild(DescriptionBox).AddComponent<UIElement>();
        // The box, not the text, sets the height here: the text stretches to fill it and has no
        // automatic height, unlike the title, city and skills. The manager's own formula gives the
        // starting height, for an argument of 1.
        box.Size = new System.Numerics.Vector2(0, MainMenuManager2.DescriptionHeight(1));
        var description = Widgets.Text(box.Owner, "ViewJob_job_description", "", Theme.Caption, Theme.Navy);
        description.Stretch();
        description.VerticalAlign = VerticalAlign.Top;
        manager.ViewJob_job_description = description;
        DashboardLayers.Caption(card.Owner, "ViewJobSkillsCaption", "Skills").Color = Theme.Teal;
        manager.ViewJob_skills = Auto(card.Owner, "ViewJob_skills", Theme.Caption, Theme.Navy);
        var id = Widgets.Text(card.Owner, "ViewJob_job_id", "");
        // Holds the id of the job in view without showing it.
        id.Owner.SetActive(false);
        manager.ViewJob_job_id = id;
        var apply = Widgets.Button(card.Owner, ViewJobApplyButton, MainMenuManager2.Apply);
        // The text object is read from the manager at the click, so the job applied for is the one
        // whose id was last written into it.
        apply.Clicked += () => manager.ApplyJob(manager.ViewJob_job_id);
        manager.ViewJob_Apply_Button = apply;
        manager.SingleJobScreen = screen;
    }

    private static Text Auto(SceneObject parent, string name, float size, Zelvora.Engine.Rendering.Color color)
    {
        var t = Widgets.Text(parent, name, "", size, color);
        t.AutoHeight = true;
        return t;
    }
}
