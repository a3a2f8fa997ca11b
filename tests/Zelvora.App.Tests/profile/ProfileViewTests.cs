/*
 * Sets fields of the held profile record directly, opens the profile screen or the editor, and
 * checks what the controls show. Opening the profile screen fills the view and also the
 * availability drop-down; the editor is reached through that screen and fills its own inputs from
 * the same record. Several cases put a marker in a control first, so that a value the code leaves
 * alone can be told from one it writes. The last tests cover the rule linking the three
 * kind-of-work toggles, which is connected after the editor has filled.
 */
using Zelvora.App.Profile;
using static Zelvora.App.Scenes.MainMenu.Profile.ProfileNames;

namespace Zelvora.App.Tests.Profile;

public sealed class ProfileViewTests : IDisposable
{
    private readonly ProfileApp _app = ProfileApp.SignedIn();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void An_empty_name_and_email_show_the_accounts_address_in_the_view_and_the_editor_and_in_the_record()
    {
        var account = _app.App.Menu.Refresh_User_Response_Instance.data.email;
        _app.Cv.name = "";
        _app.Cv.email = "";

        _app.Profile.OpenProfileScreen();
        Assert.Equal((account, account), (_app.Profile.Profile_Name.Value, _app.Profile.Profile_Email.Value));
        // The fallback is written into the record too, not just shown.
        Assert.Equal((account, account), (_app.Cv.name, _app.Cv.email));

        // Opening the profile has just filled the name, so it is emptied again to make the
        // editor's path meet an empty one.
        _app.Cv.name = "";
        _app.OpenEditor();
        Assert.Equal((account, account), (_app.Profile.EditProfile_Name.Text, _app.Profile.EditProfile_Email.Text));
    }

    /// <summary>
    /// The middle row has no experience, so the earlier "12 years" stays. "0" is a value, not an
    /// empty one, and shows as "0 years".
    /// </summary>
    [Theory]
    [InlineData("5", "", "5 years")]
    [InlineData("", "12 years", "12 years")]
    [InlineData("0", "", "0 years")]
    public void Experience_shows_with_years_and_an_empty_one_leaves_the_text_as_it_was(string experience, string before, string shown)
    {
        _app.Profile.Profile_Experience.Value = before;
        _app.Cv.experience = experience;
        _app.Profile.OpenProfileScreen();
        Assert.Equal(shown, _app.Profile.Profile_Experience.Value);
    }

    /// <summary>
    /// The notice picks the option and the option gives the availability text. "60 Days" matches no
    /// option, so the drop-down stays on 3 and the view reads "Available in 14 days" beside the
    /// stored "60 Days". An empty code leaves all three controls as they were.
    /// </summary>
    [Theory]
    [InlineData("1", "0 Days", 3, 1, "0 Days", "Available now")]
    [InlineData("1", "7 Days", 0, 2, "7 Days", "Available in 7 days")]
    [InlineData("1", "90 Days", 1, 5, "90 Days", "Available in 90 days")]
    [InlineData("1", "60 Days", 3, 3, "60 Days", "Available in 14 days")]
    [InlineData("0", "Not Available", 2, 6, "Not Available", "Not available")]
    [InlineData("", "7 Days", 4, 4, "before", "before")]
    public void Availability_and_notice_period_set_the_drop_down_and_the_view(
        string availibility, string notice, int optionBefore, int option, string noticeShown, string availabilityShown)
    {
        var p = _app.Profile;
        p.EditProfile_Availibility.Value = optionBefore;
        p.Profile_NoticePeriod.Value = p.Profile_Availibility.Value = "before";
        _app.Cv.availibility = availibility;
        _app.Cv.notice_period = notice;

        p.OpenProfileScreen();

        Assert.Equal((option, noticeShown, availabilityShown), (p.EditProfile_Availibility.Value, p.Profile_NoticePeriod.Value, p.Profile_Availibility.Value));
        if (availibility.Length == 0) Assert.Contains("Empty", _app.App.Host.LogLines);
    }

    /// <summary>
    /// The code is compared as a whole, so "2,3" has a caption while "3,2" counts as unknown and
    /// leaves the text.
    /// </summary>
    [Theory]
    [InlineData("1", "Internship")]
    [InlineData("2", "Employement")]
    [InlineData("3", "Freelancer")]
    [InlineData("2,3", "Freelancer and Employement")]
    [InlineData("", "before")]
    [InlineData("3,2", "before")]
    public void The_kind_of_work_shows_its_caption_and_an_unknown_code_leaves_it(string code, string caption)
    {
        _app.Profile.Profile_AvailableFor.Value = "before";
        _app.Cv.available_for = code;
        _app.Profile.OpenProfileScreen();
        Assert.Equal(caption, _app.Profile.Profile_AvailableFor.Value);
        // The screen must still open when the code is unknown.
        Assert.True(_app.H.IsShown(ProfileScreen));
    }

    [Fact]
    public void The_editor_finds_the_stored_captions_and_matches_the_country_without_regard_to_case()
    {
        // The category id is used as the drop-down position, education and experience are matched
        // by caption, and "2,3" switches on two toggles.
        _app.Cv.category_id = "4";
        _app.Cv.education = "Master's degree";
        _app.Cv.experience = "7";
        _app.Cv.country_name = "united kingdom";
        _app.Cv.available_for = "2,3";
        _app.OpenEditor();

        var p = _app.Profile;
        Assert.Equal(ProfileManager.PersonalTab, p.CurrentTab);
        Assert.True(_app.H.IsShown("EditProfile_Name"));
        Assert.False(_app.H.IsShown("EditProfile_City"));
        Assert.Equal(4, p.EditProfile_Category.Value);
        Assert.Equal("Master's degree", p.EditProfile_Education.ValueText);
        Assert.Equal("7", p.EditProfile_Experience.ValueText);
        Assert.Equal("United Kingdom", p.EditProfile_Country.ValueText);
        Assert.Equal((false, true, true), (p.InternshipToggle.IsOn, p.EmploymentToggle.IsOn, p.FreelancerToggle.IsOn));
        Assert.Equal("2,3", p.AvailableFor);
    }

    [Fact]
    public void A_category_id_that_is_not_a_number_opens_the_editor_on_the_prompt()
    {
        // Opening on 3 first proves that the bad id moves the drop-down back to 0, rather than
        // finding it there.
        _app.Cv.category_id = "3";
        _app.OpenEditor();
        // The banner lies over the header until it has slid out.
        _app.App.Host.Advance(3.5);
        _app.H.Click(EditProfileScreen + "Back");
        _app.Cv.category_id = "x7";
        _app.OpenEditor();
        Assert.Equal(0, _app.Profile.EditProfile_Category.Value);
        Assert.Contains(_app.App.Host.LogLines, l => l.StartsWith("Category Error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_internship_toggle_switches_the_others_off_and_locks_them_and_switching_it_off_unlocks_them()
    {
        _app.Cv.available_for = "2";
        _app.OpenEditor();
        _app.H.Click(JobTabButton);
        var p = _app.Profile;

        // Employment is already on from the record, so adding freelancer joins the codes as "2,3".
        _app.H.Click(FreelancerToggle);
        Assert.Equal("2,3", p.AvailableFor);
        _app.H.Click(ProfileManager.InternshipToggleName);
        Assert.Equal((true, false, false), (p.InternshipToggle.IsOn, p.EmploymentToggle.IsOn, p.FreelancerToggle.IsOn));
        Assert.Equal((false, false), (p.EmploymentToggle.Interactable, p.FreelancerToggle.Interactable));
        Assert.Equal("1", p.AvailableFor);
        Assert.Contains("#### Available_for : 1", _app.App.Host.LogLines);

        // Unlocking does not bring back the earlier choices: both toggles stay off, so the code is
        // empty.
        _app.H.Click(ProfileManager.InternshipToggleName);
        Assert.Equal((true, true), (p.EmploymentToggle.Interactable, p.FreelancerToggle.Interactable));
        Assert.Equal("", p.AvailableFor);
    }

    [Fact]
    public void Toggles_set_while_the_editor_fills_do_not_run_the_rule()
    {
        _app.Cv.available_for = "1";
        _app.OpenEditor();
        var p = _app.Profile;
        // The others are locked although the rule's log line is absent, so the lock comes from the
        // filling itself. By now the rule is connected, since opening the editor waits past that
        // moment.
        Assert.Equal((true, false, false), (p.InternshipToggle.IsOn, p.EmploymentToggle.Interactable, p.FreelancerToggle.Interactable));
        Assert.DoesNotContain(_app.App.Host.LogLines, l => l.StartsWith("#### Available_for : ", StringComparison.Ordinal));
    }
}
