/*
 * Builds the hidden form that asks for a user's name, e-mail, category, city and country. Build
 * creates the layer, wires Skip and Save to the UserCareerInfoManager, and then hands it the layer
 * and the five inputs, so the manager can show the form and read it. No input is checked or saved
 * here.
 */
using System.Numerics;
using Zelvora.App.Accounts;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Scenes.MainMenu;

/// <summary>
/// The career basics prompt: a card over the dimmed dashboard. Its drop-downs hold the prompt at option 0 and then
/// the catalogue's categories and the packaged countries in id order, so an option's index is the id the server expects.
/// </summary>
internal static class CareerBasicsPrompt
{
    public const string CategoryPrompt = "Select category";
    public const string CountryPrompt = "Select country";

    public static void Build(SceneObject root, UserCareerInfoManager prompt)
    {
        // AddProfileBasicData is the object's name, a constant from MainMenuNames; the manager's
        // property of the same name, set below, holds the object itself.
        var layer = Widgets.Panel(root, AddProfileBasicData, Theme.Dim);
        layer.IgnoreLayout = true;
        var card = Widgets.Card(layer.Owner, "BasicInfoCard");
        card.Place(new Vector2(0.5f, 0.5f), 0, 0, ScreenFrame.CardWidth, 0);
        ScreenFrame.Stack(card.Owner);
        ScreenFrame.Heading(card.Owner, "BasicInfoTitle", "Your career basics");
        ScreenFrame.Note(card.Owner, "BasicInfoNote", "Tell us a little about yourself, so we can suggest interviews and jobs that suit you.", Theme.Caption);
        var name = Widgets.InputField(card.Owner, ProfileInfo_Name, "Name", "Your full name");
        var email = Widgets.InputField(card.Owner, ProfileInfo_Email, "E-mail", "you@example.com", ContentType.Email);
        // The prompt at index 0 stands for no choice, and the first category gets index 1.
        var category = ScreenFrame.LabelledDropdown(card.Owner, ProfileInfo_Category, "Job category", [CategoryPrompt, .. CareerCategories.Names]);
        var city = Widgets.InputField(card.Owner, ProfileInfo_City, "City", "Where you live");
        // Keep the list in its own order: sorting it by name for display would make an index point
        // to another country's id.
        var country = ScreenFrame.LabelledDropdown(card.Owner, ProfileInfo_Country, "Country", [CountryPrompt, .. CountryList.All.Select(c => c.nicename)]);

        var buttons = Widgets.Row(card.Owner, "BasicInfoButtons", Theme.ButtonHeight);
        Widgets.Button(buttons.Owner, SkipBasicInfoButton, "Skip", ButtonStyle.Secondary).Clicked += prompt.SkipAddingInfo;
        var save = Widgets.Button(buttons.Owner, SaveBasicInfoButton, "Save");
        save.Clicked += prompt.AddBasicInfo;
        // Save has to exist before this loop, which links the three text fields to it as their
        // submit button.
        foreach (var field in new[] { name, email, city }) field.SubmitButton = save;
        layer.Owner.SetActive(false);

        prompt.AddProfileBasicData = layer.Owner;
        prompt.ProfileInfo_Name = name;
        prompt.ProfileInfo_Email = email;
        prompt.ProfileInfo_Category = category;
        prompt.ProfileInfo_City = city;
        prompt.ProfileInfo_Country = country;
    }
}
