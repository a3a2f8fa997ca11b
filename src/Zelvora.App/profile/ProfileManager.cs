using Zelvora.App.Accounts;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;

namespace Zelvora.App.Profile;

/// <summary>
/// The career profile beside the main menu's controller: the view, the two-tab editor and its three save forms, the
/// CV document, the personalised video CV link and reloading the user's details. The profile itself is the
/// <c>cv_details</c> of the details the main menu holds; messages go through the main menu's banner, for 2 s.
/// </summary>
public sealed partial class ProfileManager : Behaviour
{
    public const string PersonalTab = "Personal";
    public const string JobTab = "Job";
    public const string InternshipToggleName = "InternshipToggle";
    public const string NoDocument = "No document chosen";

    /// <summary>What the view shows for a value the profile does not hold yet, so no line reads as a gap.</summary>
    public const string NotGiven = "Not given yet";
    public const string NoVideoCv = "No video CV yet";

    public static ProfileManager? Instance;

    public SceneObject ProfileScreen = null!;
    public SceneObject EditProfileScreen = null!;

    public Text Profile_Name = null!;
    public Text Profile_Email = null!;
    public Text Profile_Category = null!;
    public Text Profile_VideoCV = null!;

    /// <summary>Under the video CV link: says it leads to this computer only, when it does.</summary>
    public Text Profile_VideoCVNote = null!;
    public Text Profile_Linkdin = null!;
    public Text Profile_Education = null!;
    public Text Profile_Experience = null!;
    public Text Profile_Skills = null!;
    public Text Profile_Country = null!;
    public Text Profile_City = null!;
    public Text Profile_Availibility = null!;
    public Text Profile_AvailableFor = null!;
    public Text Profile_NoticePeriod = null!;

    public InputField EditProfile_Name = null!;
    public InputField EditProfile_Email = null!;
    public InputField EditProfile_Linkdin = null!;
    public InputField EditProfile_Skills = null!;
    public InputField EditProfile_City = null!;
    public Dropdown EditProfile_Category = null!;
    public Dropdown EditProfile_Education = null!;
    public Dropdown EditProfile_Experience = null!;
    public Dropdown EditProfile_Country = null!;
    public Dropdown EditProfile_Availibility = null!;
    public Toggle InternshipToggle = null!;
    public Toggle EmploymentToggle = null!;
    public Toggle FreelancerToggle = null!;

    public string AvailableFor = "";
    public string CurrentTab = "";
    public SceneObject[] PersonalInfoField = [];
    public SceneObject[] JobInfoField = [];

    /// <summary>The tab controls; the open tab's is drawn as the primary one.</summary>
    public Button? PersonalTabButton, JobTabButton;

    public Text EditProfile_Resume = null!;
    public SceneObject FileDialogMask = null!;
    public byte[]? CVBytes;
    public string AvailibilityTmp = "";
    public string Notice_PeriodTmp = "";
    public UploadVideoCVResponse UploadVideoCVResponseInstance = new();

    /// <summary>The form of the last save, as it was posted.</summary>
    public HttpForm? UploadForm;

    public ModalWindow PersonaliseURLPopUp = null!;
    public InputField url_name = null!;
    public PersonalizeURL_Request PersonalizeURL_Request_Instance = new();
    public PersonalizeURL_Response PersonalizeURL_Response_Instance = new();

    private static MainMenuManager2 Menu => MainMenuManager2.Instance ?? throw new InvalidOperationException("The profile lives in the main menu scene.");

    /// <summary>The profile record itself; a reload of the user's details replaces it.</summary>
    private static Refresh_User_Response_data_cv_details Cv => Menu.Refresh_User_Response_Instance.data.cv_details;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The e-mail rule of every form of the app.</summary>
    public static bool validateEmail(string? email) => EmailCheck.IsValid(email);

    public void OpenProfileScreen()
    {
        ApplyDefaults();
        var cv = Cv;
        Profile_Name.Value = Shown(cv.name);
        Profile_Category.Value = Shown(cv.category_name);
        Profile_Email.Value = Shown(cv.email);
        ShowVideoCvLink(cv.cv_sharable_url);
        Profile_Linkdin.Value = Shown(cv.linkedin);
        Profile_Education.Value = Shown(cv.education);
        if (cv.experience.Length > 0) Profile_Experience.Value = cv.experience + " years";
        Profile_Skills.Value = Shown(cv.skills);
        Profile_City.Value = Shown(cv.city);
        Profile_Country.Value = Shown(cv.country_name);
        CheckAvailibilityAndNoticePeriod();
        AvailableFor = cv.available_for;
        if (AvailableForCaption(AvailableFor) is { } caption) Profile_AvailableFor.Value = caption;
        ProfileScreen.SetActive(true);
    }

    public void CloseProfileScreen() => ProfileScreen.SetActive(false);

    /// <summary>At sign-out: the next user must not find this one's profile open, nor the document attached.</summary>
    public void CloseAll()
    {
        ProfileScreen.SetActive(false);
        EditProfileScreen.SetActive(false);
        PersonaliseURLPopUp.Close();
        FileDialogMask.SetActive(false);
        CVBytes = null;
        EditProfile_Resume.Value = NoDocument;
    }

    public void OpenEditProfile()
    {
        OnClickPersonalInfoTab(PersonalTab);
        ApplyDefaults();
        EditProfileScreen.SetActive(true);
        var cv = Cv;
        EditProfile_Name.Text = cv.name;
        EditProfile_Email.Text = cv.email;
        EditProfile_Linkdin.Text = cv.linkedin;
        EditProfile_Skills.Text = cv.skills;
        EditProfile_City.Text = cv.city;

        AvailableFor = cv.available_for;
        Engine.Log.Info("AvailableFor : " + AvailableFor);
        CheckAvailibilityAndNoticePeriod();
        if (int.TryParse(cv.category_id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var category))
            EditProfile_Category.Value = category;
        else
        {
            EditProfile_Category.Value = 0;
            Engine.Log.Info("Category Error : " + $"\"{cv.category_id}\" is not a category id");
        }

        RemoveToggleListener();
        SelectCaption(EditProfile_Education, cv.education, StringComparison.Ordinal);
        SelectCaption(EditProfile_Experience, cv.experience, StringComparison.Ordinal);
        if (cv.country_name.Length > 0) SelectCaption(EditProfile_Country, cv.country_name, StringComparison.OrdinalIgnoreCase);

        InternshipToggle.IsOn = EmploymentToggle.IsOn = FreelancerToggle.IsOn = false;
        // A lock left by an internship choice that was never saved must not hold the saved choice.
        EmploymentToggle.Interactable = FreelancerToggle.Interactable = true;
        switch (AvailableFor)
        {
            case "1":
                Profile_AvailableFor.Value = "Internship";
                InternshipToggle.IsOn = true;
                EmploymentToggle.Interactable = FreelancerToggle.Interactable = false;
                break;
            case "2":
                Profile_AvailableFor.Value = "Employement";
                EmploymentToggle.IsOn = true;
                break;
            case "3":
                Profile_AvailableFor.Value = "Freelancer";
                FreelancerToggle.IsOn = true;
                break;
            case "2,3":
                Profile_AvailableFor.Value = "Freelancer and Employement";
                EmploymentToggle.IsOn = FreelancerToggle.IsOn = true;
                break;
        }
        Invoke(nameof(AddToggleListener), 0.2f);
    }

    public void CloseEditProfile()
    {
        EditProfileScreen.SetActive(false);
        OpenProfileScreen();
    }

    public void OnClickPersonalInfoTab(string TabName)
    {
        CurrentTab = TabName;
        foreach (var element in PersonalInfoField) element.SetActive(true);
        foreach (var element in JobInfoField) element.SetActive(false);
        MarkTab(PersonalTabButton);
    }

    public void OnClickJobInfoTab(string TabName)
    {
        CurrentTab = TabName;
        foreach (var element in PersonalInfoField) element.SetActive(false);
        foreach (var element in JobInfoField) element.SetActive(true);
        MarkTab(JobTabButton);
    }

    private void MarkTab(Button? open)
    {
        foreach (var tab in new[] { PersonalTabButton, JobTabButton })
        {
            if (tab != null) tab.Style = tab == open ? ButtonStyle.Primary : ButtonStyle.Secondary;
        }
    }

    public void CheckAvailibilityAndNoticePeriod()
    {
        var cv = Cv;
        if (cv.availibility.Length == 0)
        {
            Engine.Log.Info("Empty");
            return;
        }
        if (cv.availibility == "1")
        {
            int option = Array.IndexOf(CareerOptions.NoticePeriods, cv.notice_period);
            if (option >= 0) EditProfile_Availibility.Value = option + 1;
            Profile_NoticePeriod.Value = cv.notice_period;
        }
        else if (cv.availibility == "0")
        {
            EditProfile_Availibility.Value = 6;
            Profile_NoticePeriod.Value = CareerOptions.NotAvailable;
        }
        Profile_Availibility.Value = EditProfile_Availibility.ValueText ?? "";
    }

    private static string Shown(string value) => value.Length > 0 ? value : NotGiven;

    /// <summary>"Internship", "Employement", "Freelancer" or "Freelancer and Employement"; null for any other code.</summary>
    public static string? AvailableForCaption(string code) => code switch
    {
        "1" => "Internship",
        "2" => "Employement",
        "3" => "Freelancer",
        "2,3" => "Freelancer and Employement",
        _ => null,
    };

    // The account's address stands in for an empty name and an empty e-mail, in the record itself.
    private static void ApplyDefaults()
    {
        var data = Menu.Refresh_User_Response_Instance.data;
        if (data.cv_details.name.Length == 0) data.cv_details.name = data.email;
        if (data.cv_details.email.Length == 0) data.cv_details.email = data.email;
    }

    private static void SelectCaption(Dropdown dropdown, string caption, StringComparison comparison)
    {
        for (int i = 0; i < dropdown.Options.Count; i++)
        {
            if (string.Equals(dropdown.Options[i], caption, comparison))
            {
                dropdown.Value = i;
                return;
            }
        }
    }
}
