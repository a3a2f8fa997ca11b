/*
 * Builds the profile's screens and windows and wires them to the managers that run them. Build
 * calls one method per screen; each creates its widgets, subscribes manager methods to their
 * clicks and stores the widgets the manager works with in its fields. The two full screens are
 * layers on the dashboard, while the windows and the mask hang on the dashboard's parent. No
 * profile data is read here: value texts start with a placeholder, and the manager's fields are
 * the link through which they are filled later.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Profile;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.Profile.ProfileNames;

namespace Zelvora.App.Scenes.MainMenu.Profile;

/// <summary>
/// The profile screens over the dashboard: the view, the two-tab editor with the CV document, the personalised-link
/// window, the no-video-CV window and the mask shown while the file picker is open.
/// </summary>
internal static class ProfileScreensTemplate
{
    /// <summary>
    /// Both managers must exist before this runs, since their methods are subscribed and their
    /// fields assigned during the build. Only the no-video window uses the menu manager; everything
    /// else belongs to the profile manager.
    /// </summary>
    public static void Build(SceneObject dashboard, MainMenuManager2 menu, ProfileManager profile)
    {
        BuildView(dashboard, profile);
        BuildEditor(dashboard, profile);
        // The windows and the mask go beside the dashboard instead of inside it, so they do not
        // depend on the dashboard's own layout. A dashboard without a parent holds them itself.
        var canvas = dashboard.Parent ?? dashboard;
        BuildPersonalise(canvas, profile);
        BuildNoVideoCv(canvas, menu);
        BuildMask(canvas, profile);
    }

    private static void BuildView(SceneObject dashboard, ProfileManager profile)
    {
        var screen = DashboardLayers.Layer(dashboard, ProfileScreen, "Your profile", profile.CloseProfileScreen);
        var column = DashboardLayers.ScrollingBody(screen);
        var about = DashboardLayers.Card(column, "ProfileAboutCard", "About you", "");
        // Each Value call adds a caption and a text to the card and returns only the text, which
        // the manager keeps so that it can replace the placeholder. The order of these calls is
        // the order of the rows.
        profile.Profile_Name = Value(about, "Profile_Name", "Name");
        profile.Profile_Email = Value(about, "Profile_Email", "E-mail");
        profile.Profile_Category = Value(about, "Profile_Category", "Job category");
        profile.Profile_Linkdin = Value(about, "Profile_Linkdin", "LinkedIn");
        profile.Profile_Education = Value(about, "Profile_Education", "Education");
        profile.Profile_Experience = Value(about, "Profile_Experience", "Experience");
        profile.Profile_Skills = Value(about, "Profile_Skills", "Skills");

        var work = DashboardLayers.Card(column, "ProfileWorkCard", "The work you want", "");
        profile.Profile_Country = Value(work, "Profile_Country", "Country");
        profile.Profile_City = Value(work, "Profile_City", "City");
        profile.Profile_Availibility = Value(work, "Profile_Availibility", "Availability");
        profile.Profile_NoticePeriod = Value(work, "Profile_NoticePeriod", "Notice period");
        profile.Profile_AvailableFor = Value(work, "Profile_AvailableFor", "Available for");

        var video = DashboardLayers.Card(column, "ProfileVideoCard", "Your video CV link", "Employers open your video CV at this address.");
        profile.Profile_VideoCV = Value(video, "Profile_VideoCV", "Address");
        // The note is kept by the manager as well as the address, so the manager can reach it
        // separately from the link text.
        profile.Profile_VideoCVNote = DashboardLayers.LocalOnlyNote(video, "Profile_VideoCVNote");
        Widgets.Button(video, PersonaliseButton, "Personalise the link", ButtonStyle.Secondary).Clicked += profile.OpenPersonalizeURLPopUp;

        Widgets.Button(column, EditProfileButton, "Edit profile").Clicked += profile.OpenEditProfile;
        Widgets.Button(column, ReloadProfileButton, "Reload from the server", ButtonStyle.Secondary).Clicked += profile.GetUserDetails;
        profile.ProfileScreen = screen;
    }

    private static void BuildEditor(SceneObject dashboard, ProfileManager profile)
    {
        var screen = DashboardLayers.Layer(dashboard, EditProfileScreen, "Edit profile", profile.CloseEditProfile);
        // The back control closes the editor and shows the view again; the layer helper has already hidden it.
        var column = DashboardLayers.ScrollingBody(screen);
        var tabs = Widgets.Row(column, "ProfileTabs", Theme.ButtonHeight);
        profile.PersonalTabButton = Widgets.Button(tabs.Owner, PersonalTabButton, "Personal details", ButtonStyle.Secondary);
        // The tab handler takes an argument, so a lambda supplies the tab constant; the other
        // buttons subscribe their methods directly.
        profile.PersonalTabButton.Clicked += () => profile.OnClickPersonalInfoTab(ProfileManager.PersonalTab);
        profile.JobTabButton = Widgets.Button(tabs.Owner, JobTabButton, "Job details", ButtonStyle.Secondary);
        profile.JobTabButton.Clicked += () => profile.OnClickJobInfoTab(ProfileManager.JobTab);

        var card = Widgets.Card(column, "EditProfileCard");
        ScreenFrame.Stack(card.Owner);
        // Both tabs share this one card. All their fields are created in it together, and the two
        // arrays filled at the end of this method decide which tab a field belongs to.
        var fields = card.Owner;
        var name = Widgets.InputField(fields, "EditProfile_Name", "Name", "Your full name");
        var email = Widgets.InputField(fields, "EditProfile_Email", "E-mail", "you@example.com", ContentType.Email);
        // The prompt is put ahead of the names, so the list is shifted by one: counting from 0,
        // entry 0 is the prompt and the first category is entry 1. Code that turns a selection
        // back into a category has to allow for that.
        var category = ScreenFrame.LabelledDropdown(fields, "EditProfile_Category", "Job category", [CareerOptions.CategoryPrompt, .. CareerCategories.Names]);
        var linkedin = Widgets.InputField(fields, "EditProfile_Linkdin", "LinkedIn", "Your LinkedIn address");
        // This list and those for experience and availability are passed exactly as CareerOptions
        // holds them; no prompt is added here, so the one-place shift of the category and country
        // lists does not come from this code.
        var education = ScreenFrame.LabelledDropdown(fields, "EditProfile_Education", "Education", CareerOptions.Education);
        var experience = ScreenFrame.LabelledDropdown(fields, "EditProfile_Experience", "Years of experience", CareerOptions.Experience);
        var skills = Widgets.InputField(fields, "EditProfile_Skills", "Skills", "For example Excel, SQL");
        var city = Widgets.InputField(fields, "EditProfile_City", "City", "Where you live");
        // Shifted by one like the categories: the first country in CountryList.All is entry 1. The
        // entries show nicename and follow the order of that list.
        var country = ScreenFrame.LabelledDropdown(fields, "EditProfile_Country", "Country", [CareerOptions.CountryPrompt, .. CountryList.All.Select(c => c.nicename)]);
        var availability = ScreenFrame.LabelledDropdown(fields, "EditProfile_Availibility", "Availability", CareerOptions.Availability);
        // The caption is kept in a variable because it has to come and go with the three toggles
        // below it; it is listed with them in JobInfoField.
        var kinds = DashboardLayers.Caption(fields, "AvailableForLabel", "Available for");
        var internship = Widgets.Toggle(fields, ProfileManager.InternshipToggleName, "Internship");
        var employment = Widgets.Toggle(fields, EmploymentToggle, "Employment");
        var freelance = Widgets.Toggle(fields, FreelancerToggle, "Freelance work");

        // This card sits in the column, outside the shared fields card, and is in neither tab's
        // array, so switching tabs through those arrays leaves it alone.
        var document = DashboardLayers.Card(column, "ResumeCard", "CV document", "A PDF of your CV, sent when you save everything.");
        profile.EditProfile_Resume = DashboardLayers.Caption(document, "EditProfile_Resume", ProfileManager.NoDocument);
        Widgets.Button(document, ChoosePdfButton, "Choose a PDF", ButtonStyle.Secondary).Clicked += profile.OpenPDFPicker;

        var save = Widgets.Row(column, "EditProfileSave", Theme.ButtonHeight);
        // The two buttons run different manager methods: this one UpdateProfileDataNew, the next
        // UpdateProfileData. Swapping the handlers would swap what the captions promise.
        Widgets.Button(save.Owner, SaveTabButton, "Save this tab", ButtonStyle.Secondary).Clicked += profile.UpdateProfileDataNew;
        Widgets.Button(save.Owner, SaveAllButton, "Save everything").Clicked += profile.UpdateProfileData;

        profile.EditProfile_Name = name;
        profile.EditProfile_Email = email;
        profile.EditProfile_Category = category;
        profile.EditProfile_Linkdin = linkedin;
        profile.EditProfile_Education = education;
        profile.EditProfile_Experience = experience;
        profile.EditProfile_Skills = skills;
        profile.EditProfile_City = city;
        profile.EditProfile_Country = country;
        profile.EditProfile_Availibility = availability;
        profile.InternshipToggle = internship;
        profile.EmploymentToggle = employment;
        profile.FreelancerToggle = freelance;
        // Everything listed here belongs to the personal tab, and JobInfoField does the same for
        // the job tab. Input fields and toggles are listed by their own object, drop-downs through
        // Field, because their label sits on the parent and would otherwise stay behind. A new
        // field must be added to one of the arrays, or the tabs will not know about it.
        profile.PersonalInfoField = [name.Owner, email.Owner, Field(category), linkedin.Owner, Field(education), Field(experience), skills.Owner];
        profile.JobInfoField = [city.Owner, Field(country), Field(availability), kinds.Owner, internship.Owner, employment.Owner, freelance.Owner];
        profile.EditProfileScreen = screen;
    }

    private static void BuildPersonalise(SceneObject canvas, ProfileManager profile)
    {
        var window = Widgets.Modal(canvas, PersonaliseURLPopUp, "Personalise your link",
            "Choose the end of your video CV address: 3 to 40 lower-case letters, digits and hyphens.");
        // Relies on Widgets.Modal naming its inner box "Window" and the button row in it
        // "Buttons". The exclamation marks only silence the compiler, so a renamed child would
        // show up as a null failure while the scene is being built.
        var card = window.Owner.Find("Window")!;
        var input = Widgets.InputField(card, UrlName, "Link name", "for example ada-lovelace");
        // The button row already exists when the input is added, so the input would come after it.
        // Asking for the highest possible index moves the row to the end, below the input.
        card.Find("Buttons")!.SetSiblingIndex(int.MaxValue);
        Widgets.ModalButton(window, PersonaliseCancelButton, "Cancel", ButtonStyle.Secondary).Clicked += window.Close;
        var save = Widgets.ModalButton(window, PersonaliseSaveButton, "Save");
        // A click only starts PersonalizeURL. Unlike Cancel, nothing here closes the window, so it
        // is not dismissed merely because Save was pressed.
        save.Clicked += profile.PersonalizeURL;
        // Names Save as the field's submit button, which is why the button has to be created
        // before this link is made.
        input.SubmitButton = save;
        profile.PersonaliseURLPopUp = window;
        profile.url_name = input;
    }

    private static void BuildNoVideoCv(SceneObject canvas, MainMenuManager2 menu)
    {
        var window = Widgets.Modal(canvas, NoVideoCVPanel, "No video CV yet",
            "Record your video CV first: then you can share its link and choose its address.");
        Widgets.ModalButton(window, NoVideoCloseButton, "Close", ButtonStyle.Secondary).Clicked += window.Close;
        Widgets.ModalButton(window, NoVideoCreateButton, "Create video CV").Clicked += () =>
        {
            // The window is closed before the menu is asked to start the recording, so it is not
            // left open behind whatever the menu does next.
            window.Close();
            menu.OnClickCreateVideoCV();
        };
        menu.NoVideoCVPanel = window;
    }

    private static void BuildMask(SceneObject canvas, ProfileManager profile)
    {
        var mask = Widgets.Panel(canvas, FileDialogMask, Theme.Dim);
        // Takes the mask out of the parent's automatic layout, so that it is not arranged as one
        // more item among the other children.
        mask.IgnoreLayout = true;
        var note = Widgets.Text(mask.Owner, "FileDialogNote", "Choose your CV document in the file picker.", Theme.Body, Theme.OffWhite, TextAlign.Center);
        note.Place(new System.Numerics.Vector2(0.5f, 0.5f), 0, 0, ScreenFrame.CardWidth, 160);
        // Starts hidden. The manager receives the object itself, not the panel, and can switch the
        // mask and its note on and off together.
        mask.Owner.SetActive(false);
        profile.FileDialogMask = mask.Owner;
    }

    // A drop-down's labelled field: what the tabs show and hide.
    private static SceneObject Field(Dropdown dropdown) => dropdown.Owner.Parent!;

    /// <summary>
    /// Adds a caption and, after it, the value text. The name given is the value's; the caption
    /// gets the same name with "Label" added, so "Profile_City" yields "Profile_CityLabel" and
    /// "Profile_City". Names must therefore stay distinct within a card.
    /// </summary>
    private static Text Value(SceneObject card, string name, string label)
    {
        DashboardLayers.Caption(card, name + "Label", label);
        var value = Widgets.Text(card, name, ProfileManager.NotGiven, Theme.Body, Theme.Navy);
        // Lets the text's height follow its content, since entries such as skills can run over
        // several lines.
        value.AutoHeight = true;
        return value;
    }
}
