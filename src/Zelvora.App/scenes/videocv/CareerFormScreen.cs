/*
 * Creates the career form's controls and stores them on the InterviewManagerNew, whose methods
 * answer the changes and clicks. Build works from top to bottom: header, scrolling area with its
 * sections, then the submit button and the mask, which belong to the screen and so do not scroll.
 * Section and Choice add the headings and captioned drop-downs as siblings in the scrolled
 * content, so the order of the calls is the order on screen. The form is left inactive, with its
 * root in manager.FormScreen for the manager to show.
 */
using System.Numerics;
using Zelvora.App.Profile;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.VideoCV;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.VideoCv;

/// <summary>
/// The career form: a header with its cancel control, the fields in sections in a view that scrolls with the wheel,
/// drags and Tab, and the submit button fixed under it. A mask covers the form while the file picker is open.
/// </summary>
public static class CareerFormScreen
{
    public const string ScreenName = "FormScreen";
    public const string ScrollName = "FormScroll";
    public const string CancelName = "CancelFormButton";
    public const string SubmitName = "SubmitFormButton";
    public const string PickName = "ChoosePdfButton";
    public const string FileNameName = "CVFileName";
    public const string MaskName = "FileDialogMask";
    public const string NoFileChosen = "No file chosen";

    public static void Build(SceneObject root, InterviewManagerNew manager)
    {
        var screen = Widgets.Panel(root, ScreenName, Theme.OffWhite);
        screen.IgnoreLayout = true;
        PracticeHeader.Build(screen.Owner, "Career form", manager.CancelInterviewData, "Back", CancelName);

        var area = Widgets.Container(screen.Owner, "FormArea");
        // The bottom inset is the button's height plus a margin above and below it, so the
        // scrolled fields end before the fixed submit button. It has to change along with the
        // button's placement further down.
        area.Stretch(0, PracticeHeader.Height, 0, Theme.ButtonHeight + (Theme.Margin * 2));
        var content = Widgets.ScrollView(area.Owner, ScrollName, Theme.Grid * 3);
        var form = content.Owner;

        Section(form, "Interview", "The interview field your video CV is for.");
        // Built with an empty list, like the sub-category and the country: this method has no
        // entries for them, and the manager holds the references through which they can be filled.
        manager.Category_DropDown = Choice(form, "Category", "Category_DropDown", []);
        manager.Category_DropDown.ValueChanged += _ => manager.OnCategorySelected();
        // Made without Choice on purpose of hiding: Choice adds its caption as a separate sibling,
        // which would stay visible above a hidden drop-down.
        manager.Sub_Category_DropDown = Widgets.Dropdown(form, "Sub_Category_DropDown", []);
        manager.Sub_Category_DropDown.Owner.SetActive(false);

        Section(form, "About you", "How employers reach you.");
        manager.Name_InputField = Widgets.InputField(form, "Name_InputField", "Full name", "Your name");
        manager.Email_InputField = Widgets.InputField(form, "Email_InputField", "E-mail", "you@example.org", ContentType.Email);
        manager.Linkdin_InputField = Widgets.InputField(form, "Linkdin_InputField", "LinkedIn (optional)", "linkedin.com/in/…");
        manager.Skype_InputField = Widgets.InputField(form, "Skype_InputField", "Skype (optional)", "Skype name");

        Section(form, "Experience", "Your education, years of work and what you are good at.");
        manager.Education_DropDown = Choice(form, "Education", "Education_DropDown", CareerOptions.Education);
        manager.Experience_DropDown = Choice(form, "Years of experience", "Experience_DropDown", CareerOptions.Experience);
        manager.Skill_InputField = Widgets.InputField(form, "Skill_InputField", "Skills", "For example: sales, Excel, German");
        manager.CareerProfile_InputField = Widgets.InputField(form, "CareerProfile_InputField", "Career profile (optional)", "A few lines about your career");
        manager.CareerProfile_InputField.MultiLine = true;
        // Replaces the height alone and keeps the width the widget was given, leaving room for
        // several lines.
        manager.CareerProfile_InputField.Size = new Vector2(manager.CareerProfile_InputField.Size.X, 352);

        Section(form, "Location", "Where you live and work.");
        manager.City_InputField = Widgets.InputField(form, "City_InputField", "City", "Your city");
        manager.Country_DropDown = Choice(form, "Country", "Country_DropDown", []);

        Section(form, "Availability", "When you can start and the kinds of work you want.");
        manager.Availability_DropDown = Choice(form, "Availability", "Availability_DropDown", CareerOptions.Availability);
        manager.InternshipToggle = Widgets.Toggle(form, InterviewManagerNew.InternshipToggleName, "Internship");
        manager.EmploymentToggle = Widgets.Toggle(form, "EmploymentToggle", "Employment");
        manager.FreelancerToggle = Widgets.Toggle(form, "FreelancerToggle", "Freelance work");
        // The three toggles share one manager method, and each handler passes its own toggle so
        // the method can tell which one changed.
        foreach (var t in new[] { manager.InternshipToggle, manager.EmploymentToggle, manager.FreelancerToggle })
        {
            var toggle = t;
            toggle.ValueChanged += _ => manager.On_Available_for_Changed(toggle);
        }

        Section(form, "CV document", "A PDF of your CV, if you have one (at most 10 MB).");
        // With shareWidth off, the two children keep the widths set below: 360 for the button, and
        // what is left of 984 after the button and the gap for the file name.
        var pickRow = Widgets.Row(form, "CVDocumentRow", Theme.ButtonHeight, Theme.Grid * 3, shareWidth: false);
        var pick = Widgets.Button(pickRow.Owner, PickName, "Choose PDF", ButtonStyle.Secondary);
        pick.Size = new Vector2(360, Theme.ButtonHeight);
        pick.Clicked += manager.OpenPDFPicker;
        var fileName = Widgets.Text(pickRow.Owner, FileNameName, NoFileChosen, Theme.Body, Theme.Slate);
        // A long file name stays on one line, as the row is only one button high.
        fileName.Wrap = false;
        fileName.Size = new Vector2(984 - 360 - (Theme.Grid * 3), Theme.ButtonHeight);
        manager.CVFileName = fileName;

        var submit = Widgets.Button(screen.Owner, SubmitName, "Submit");
        submit.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        submit.Clicked += manager.SubmitInterviewData;

        // Added last and kept out of the layout so that it lies over the form. BlocksPointer stops
        // clicks from reaching the fields beneath while it is active.
        var mask = Widgets.Panel(screen.Owner, MaskName, Theme.Dim);
        mask.IgnoreLayout = true;
        mask.BlocksPointer = true;
        Widgets.Text(mask.Owner, "MaskText", "Choose your CV document in the file window.", Theme.Body, Theme.OffWhite, TextAlign.Center)
            .Place(new Vector2(0.5f, 0.5f), 0, 0, 900, 120);
        mask.Owner.SetActive(false);
        manager.FileDialogMask = mask.Owner;

        screen.Owner.SetActive(false);
        manager.FormScreen = screen.Owner;
    }

    private static void Section(SceneObject form, string title, string hint)
    {
        // Spaces in the title become underscores in the object name, so "About you" is named
        // "Section_About_you" and shown as "ABOUT YOU". Changing a title therefore renames its
        // objects too.
        var heading = Widgets.Text(form, "Section_" + title.Replace(' ', '_'), title.ToUpperInvariant(), Theme.Caption, Theme.Teal);
        heading.Size = new Vector2(heading.Size.X, 72);
        // The text rests on the bottom of its 72 high box, so the spare height separates it from
        // the section before and keeps it close to its hint.
        heading.VerticalAlign = VerticalAlign.Bottom;
        var about = Widgets.Text(form, "SectionHint_" + title.Replace(' ', '_'), hint, Theme.Caption, Theme.Slate);
        // Hints differ in length, so the height follows the text instead of being fixed.
        about.AutoHeight = true;
    }

    // A drop-down with a caption above it, as the inputs have.
    private static Dropdown Choice(SceneObject form, string label, string name, IEnumerable<string> options)
    {
        var caption = Widgets.Text(form, name + "Label", label, Theme.Caption, Theme.Navy);
        // Uses the input fields' own label height, so captions keep the same rhythm if that
        // constant changes.
        caption.Size = new Vector2(caption.Size.X, InputField.LabelHeight);
        return Widgets.Dropdown(form, name, options);
    }
}
