/*
 * Fills the profile editor through its controls, saves one tab or the whole form, and checks what
 * was sent, what the server then holds and what the app's own record holds. A save passes the
 * checks for its fields first; a failed check shows a banner and leaves the upload form null. Two
 * helpers fill the tabs, and the one for the job tab leaves that tab showing, which decides what a
 * later tab save sends. Each test runs on its own signed-in app, so a null form means that test
 * sent nothing.
 */
using Zelvora.App.Profile;
using Zelvora.Contracts;
using static Zelvora.App.Scenes.MainMenu.Profile.ProfileNames;

namespace Zelvora.App.Tests.Profile;

public sealed class ProfileSaveTests : IDisposable
{
    /// <summary>
    /// Compared as one joined string, so the order of the fields matters as well as their presence.
    /// City belongs to the job list, while address and zipcode are in both.
    /// </summary>
    private const string PersonalFields = "userid category_id name email phone_number linkedin skype whatsapp education experience skills address zipcode";
    private const string JobFields = "userid address zipcode city availibility notice_period latitude longitude available_for country_id";

    private readonly ProfileApp _app = ProfileApp.SignedIn();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Needs the personal tab showing, as it is when the editor opens. Category is chosen by
    /// position but education and experience by caption, so "10+" must match an option's text
    /// exactly.
    /// </summary>
    private void FillPersonal(string experience = "5")
    {
        _app.H.Select("EditProfile_Category", 2);
        _app.H.ReplaceText("EditProfile_Name", "Ada Lovelace");
        _app.H.ReplaceText("EditProfile_Email", "ada@example.org");
        _app.H.ReplaceText("EditProfile_Linkdin", "linkedin.com/in/ada");
        _app.H.Select("EditProfile_Education", "Doctorate");
        _app.H.Select("EditProfile_Experience", experience);
        _app.H.ReplaceText("EditProfile_Skills", "Analysis, engines");
    }

    /// <summary>
    /// Switches to the job tab and stays there, so a tab save that follows sends the job fields.
    /// Position 225 is United Kingdom.
    /// </summary>
    private void FillJob(int availability)
    {
        _app.H.Click(JobTabButton);
        _app.H.ReplaceText("EditProfile_City", "London");
        _app.H.Select("EditProfile_Country", 225);
        _app.H.Select("EditProfile_Availibility", availability);
    }

    [Fact]
    public void The_personal_tab_sends_its_fields_in_order_and_the_server_and_the_record_hold_them_with_the_plus_dropped()
    {
        _app.OpenEditor();
        FillPersonal("10+");
        _app.Save(SaveTabButton);

        Assert.Equal(PersonalFields, _app.Fields);
        // The drop-down position doubles as the category id: position 2 is sent as "2". Position 0
        // is the prompt, so the caption for 2 is Names[1].
        Assert.Equal(("10", "2", _app.App.Login.data.id), (_app.Field("experience"), _app.Field("category_id"), _app.Field("userid")));
        var server = _app.OnServer();
        Assert.Equal(("Ada Lovelace", "ada@example.org", "10", "Doctorate", "2"), (server.name, server.email, server.experience, server.education, server.category_id));
        Assert.Equal(("Ada Lovelace", "10", CareerCategories.Names[1], "Analysis, engines"), (_app.Cv.name, _app.Cv.experience, _app.Cv.category_name, _app.Cv.skills));

        // No option reads "10" once the "+" is gone: the drop-down stays where it was.
        _app.Profile.EditProfile_Experience.Value = 3;
        // The banner lies over the header until it has slid out.
        _app.App.Host.Advance(3.5);
        _app.H.Click(EditProfileScreen + "Back");
        _app.H.Click(EditProfileButton);
        Assert.Equal(3, _app.Profile.EditProfile_Experience.Value);
        // The view adds " years" to the stored "10"; the dropped plus does not come back.
        Assert.Equal("10 years", _app.Profile.Profile_Experience.Value);
    }

    /// <summary>
    /// What is sent differs from what is held afterwards. Option 2 sends code 1 with notice 7, held
    /// as "7 Days"; option 6 sends 0 and 0, held as "Not Available".
    /// </summary>
    [Theory]
    [InlineData(2, "1", "7", "1", "7 Days")]
    [InlineData(6, "0", "0", "0", "Not Available")]
    public void The_job_tab_sends_the_availability_codes_of_the_chosen_option(int option, string code, string notice, string stored, string storedNotice)
    {
        _app.OpenEditor();
        FillJob(option);
        // Employment on its own gives the code "2" expected for available_for below.
        _app.H.Click("EmploymentToggle");
        _app.Save(SaveTabButton);

        Assert.Equal(JobFields, _app.Fields);
        Assert.Equal((code, notice, "2", "225"), (_app.Field("availibility"), _app.Field("notice_period"), _app.Field("available_for"), _app.Field("country_id")));
        Assert.Equal((stored, storedNotice, "London", "United Kingdom", "2"), (_app.Cv.availibility, _app.Cv.notice_period, _app.Cv.city, _app.Cv.country_name, _app.Cv.available_for));
        var server = _app.OnServer();
        Assert.Equal((stored, storedNotice, "United Kingdom"), (server.availibility, server.notice_period, server.country_name));
    }

    /// <summary>
    /// The first failing check decides the banner. With nothing filled it is the city; with London
    /// it is the country; with London and country 225 it is the availability.
    /// </summary>
    [Theory]
    [InlineData(0, "", "", 0, "Please Enter City")]
    [InlineData(0, "London", "", 0, "Please Select Country")]
    [InlineData(225, "London", "", 0, "Please Select Availability")]
    public void The_job_tab_checks_city_country_availability_in_that_order_and_sends_nothing(int country, string city, string unused, int availability, string message)
    {
        _ = unused;
        _app.OpenEditor();
        _app.H.Click(JobTabButton);
        _app.H.ReplaceText("EditProfile_City", city);
        // Zero leaves the drop-down on its prompt, which the check treats as nothing selected.
        if (country > 0) _app.H.Select("EditProfile_Country", country);
        if (availability > 0) _app.H.Select("EditProfile_Availibility", availability);
        // Clicks directly because the Save helper waits for a reply, and a save stopped by a check
        // gets none.
        _app.H.Click(SaveTabButton);
        _app.App.Host.Advance(0.5);

        // The personal fields are empty and would fail first if the personal checks ran.
        Assert.Equal(message, _app.App.Banner);
        Assert.Null(_app.Profile.UploadForm);
    }

    /// <summary>
    /// Each row fills what the previous check asked for, so the banner moves on to the next one.
    /// The exception is "bad-email", which types ada@x: not empty, yet refused as invalid.
    /// </summary>
    [Theory]
    [InlineData("", "Please Select Category")]
    [InlineData("category", "Please Enter Name")]
    [InlineData("category name", "Please Enter email")]
    [InlineData("category name bad-email", "Please Enter valid email")]
    [InlineData("category name email", "Please Select Education")]
    [InlineData("category name email education", "Please Select Experience")]
    [InlineData("category name email education experience", "Please Enter Skills")]
    [InlineData("category name email education experience skills", "Please Enter City")]
    [InlineData("category name email education experience skills city", "Please Select Country")]
    [InlineData("category name email education experience skills city country", "Please Select Availability")]
    public void Saving_everything_runs_the_checks_in_order(string given, string message)
    {
        // Dropping empty entries turns "" into an empty set. Lookups match whole words, so
        // "bad-email" does not count as "email".
        var parts = given.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        _app.Cv.name = _app.Cv.email = "";
        // An empty name or email is filled from the account's address, so that address is emptied
        // too before the editor opens.
        _app.App.Menu.Refresh_User_Response_Instance.data.email = "";
        _app.OpenEditor();
        var h = _app.H;
        if (parts.Contains("category")) h.Select("EditProfile_Category", 1);
        h.ReplaceText("EditProfile_Name", parts.Contains("name") ? "Ada" : "");
        h.ReplaceText("EditProfile_Email", parts.Contains("email") ? "ada@example.org" : parts.Contains("bad-email") ? "ada@x" : "");
        if (parts.Contains("education")) h.Select("EditProfile_Education", 1);
        if (parts.Contains("experience")) h.Select("EditProfile_Experience", 1);
        h.ReplaceText("EditProfile_Skills", parts.Contains("skills") ? "SQL" : "");
        // The personal fields must be filled before this click hides them; the full save still
        // reads them from the other tab.
        h.Click(JobTabButton);
        h.ReplaceText("EditProfile_City", parts.Contains("city") ? "Paris" : "");
        if (parts.Contains("country")) h.Select("EditProfile_Country", 75);
        h.Click(SaveAllButton);
        _app.App.Host.Advance(0.5);

        Assert.Equal(message, _app.App.Banner);
        Assert.Null(_app.Profile.UploadForm);
    }

    [Fact]
    public void Only_the_full_form_carries_the_document_and_the_personal_form_never_does()
    {
        _app.OpenEditor();
        FillPersonal();
        FillJob(1);
        var pdf = "%PDF-1.4\n%%EOF\n"u8.ToArray();
        // Sets the bytes directly, since the picker plays no part in which form carries them.
        _app.Profile.CVBytes = pdf;

        // Filling the job fields left that tab showing, and the tab save must send the personal
        // form here.
        _app.H.Click(PersonalTabButton);
        _app.Save(SaveTabButton);
        Assert.False(_app.Profile.UploadForm!.HasFile);

        _app.Save(SaveAllButton);
        var form = _app.Profile.UploadForm!;
        // The full form is not the two lists joined: cv_resume comes third, and city stands
        // between address and zipcode.
        Assert.Equal("userid category_id cv_resume name email phone_number linkedin skype whatsapp education experience skills address city zipcode "
            + "availibility notice_period latitude longitude available_for country_id", _app.Fields);
        // Single also fails if a second part carries a file.
        var file = form.Parts.Single(p => p.File != null).File!;
        Assert.Equal((CareerFormFields.ResumeFileName, CareerFormFields.ResumeContentType), (file.FileName, file.MimeType));
        Assert.Equal(pdf, file.Bytes);
        Assert.Contains("availibility :1", _app.App.Host.LogLines);
        Assert.Contains("notice_period :0", _app.App.Host.LogLines);
        // Option 1 sends notice 0, which the record then holds as "0 Days".
        Assert.Equal(("1", "0 Days"), (_app.Cv.availibility, _app.Cv.notice_period));
    }

    [Fact]
    public void Fields_the_editor_has_no_input_for_carry_what_the_profile_holds_so_a_save_keeps_them()
    {
        _app.PostCareerForm(("skype", "ada.skype"), ("phone_number", "+44 20 7946 0000"), ("whatsapp", "+44 7700 900000"),
            ("address", "12 Byron Street"), ("zipcode", "W1 2AB"), ("latitude", "51.5"), ("longitude", "-0.12"));
        // The values were posted past the app, so they must be loaded before saving; otherwise the
        // form would carry the older ones the app still holds.
        _app.Profile.GetUserDetails();
        _app.App.UntilBanner("Success.");

        _app.OpenEditor();
        FillPersonal();
        FillJob(3);
        _app.Save(SaveAllButton);

        Assert.Equal(("ada.skype", "+44 20 7946 0000", "12 Byron Street", "-0.12"), (_app.Field("skype"), _app.Field("phone_number"), _app.Field("address"), _app.Field("longitude")));
        var server = _app.OnServer();
        // Read back from the server after the save, which shows that the full form did not blank
        // these fields.
        Assert.Equal(("ada.skype", "+44 20 7946 0000", "+44 7700 900000", "12 Byron Street", "W1 2AB", "51.5", "-0.12"),
            (server.skype, server.phone_number, server.whatsapp, server.address, server.zipcode, server.latitude, server.longitude));
    }

    [Fact]
    public void A_refused_save_shows_the_servers_message_and_leaves_the_editor_and_the_record()
    {
        _app.OpenEditor();
        FillPersonal();
        // Long enough for the server to refuse, while the app's own check, which looks for missing
        // skills, lets it through.
        _app.H.ReplaceText("EditProfile_Skills", new string('s', 5000));
        var before = _app.Cv.skills;
        _app.H.Click(SaveTabButton);
        // The Save helper would wait for the success banner, so the reply is awaited here. It is
        // the first upload of this app, hence more than zero.
        _app.App.Host.AdvanceUntil(() => _app.App.Requests(ProfileManager.UploadResponseLabel) > 0, 10, "the reply");
        _app.App.Host.Advance(0.3);

        Assert.Equal("false", _app.Profile.UploadVideoCVResponseInstance.result);
        Assert.Equal(_app.Profile.UploadVideoCVResponseInstance.message, _app.App.Banner);
        Assert.True(_app.H.IsShown(EditProfileScreen));
        // The typed skills must not reach the held record when the server refuses them.
        Assert.Equal(before, _app.Cv.skills);
    }
}
