/*
 * Drives the signed-in app through its file picker, its personalised-link window and its profile
 * reload, then compares the profile controller, the banner, the log and the held record. Choosing
 * a document goes through a helper that puts a real file in a temporary folder and clicks it in
 * the dialog. The app is created on first use, so a test that needs a video CV must assign its own
 * before touching the shared property. Changes made straight on the server reach the app's record
 * through a reload, which the last two tests accept and refuse.
 */
using Zelvora.App.Profile;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Platform.Files;
using static Zelvora.App.Scenes.MainMenu.Profile.ProfileNames;

namespace Zelvora.App.Tests.Profile;

/// <summary>The CV document through the app's own picker, the personalised link, and reloading the details.</summary>
public sealed class ProfileLinkTests : IDisposable
{
    private readonly TempFolder _files = new();
    private ProfileApp? _app;

    /// <summary>
    /// The first read signs in without a video CV and keeps that app for the rest of the test;
    /// assigning the field beforehand decides otherwise.
    /// </summary>
    private ProfileApp App => _app ??= ProfileApp.SignedIn();

    /// <summary>
    /// The app goes before the folder its picker reads from, and a test that made no app has just
    /// the folder to remove.
    /// </summary>
    public void Dispose()
    {
        _app?.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Leaves the editor open with the dialog closed, so a caller can check the outcome at once.
    /// The picker service is replaced before the choose button is clicked, so the dialog lists the
    /// temporary folder.
    /// </summary>
    private void Pick(string fileName, byte[] content)
    {
        File.WriteAllBytes(Path.Combine(_files.Path, fileName), content);
        App.App.Host.Engine.Services.Set<IFilePicker>(new InAppFilePicker(App.App.Host.Engine, _files.Path));
        App.OpenEditor();
        App.H.Click(ChoosePdfButton);
        App.App.Host.Advance(0.1);
        Assert.True(App.H.IsShown(FileDialogMask));
        // The entry is found by its caption, not its position. The name prefix skips other
        // children of the list, and First throws if the file is not listed.
        var entry = App.H.Find(InAppFilePicker.ListName + "/Content").Children
            .First(c => c.Name.StartsWith(InAppFilePicker.EntryPrefix, StringComparison.Ordinal) && App.H.TextOf(c.Name + "/Caption") == fileName);
        App.H.Click(entry.Name);
        App.H.Click(InAppFilePicker.LoadName);
        App.App.Host.AdvanceUntil(() => !App.H.IsShown(FileDialogMask), 5, "the picker to close");
    }

    [Fact]
    public void A_chosen_pdf_is_attached_named_and_sent_with_the_full_form()
    {
        var pdf = "%PDF-1.4\n1 0 obj<<>>endobj\n%%EOF\n"u8.ToArray();
        Pick("My CV.pdf", pdf);

        Assert.Equal("My CV.pdf", App.Profile.EditProfile_Resume.Value);
        Assert.Equal(pdf, App.Profile.CVBytes);
        // The field shows the bare file name, while the log line carries the full path.
        Assert.Contains(ProfileManager.LoadedFileLabel + Path.Combine(_files.Path, "My CV.pdf"), App.App.Host.LogLines);
        // The welcome banner lies over the top fields until it has slid out.
        App.App.Host.Advance(3.5);
        App.H.Select("EditProfile_Category", 1);
        App.H.ReplaceText("EditProfile_Name", "Ada");
        App.H.Select("EditProfile_Education", 1);
        App.H.Select("EditProfile_Experience", 1);
        App.H.ReplaceText("EditProfile_Skills", "SQL");
        // City, country and availability sit on the job tab, so it must be showing before they are
        // filled. The full save checks both tabs, hence the values for each required field.
        App.H.Click(JobTabButton);
        App.H.ReplaceText("EditProfile_City", "Paris");
        App.H.Select("EditProfile_Country", 75);
        App.H.Select("EditProfile_Availibility", 1);
        App.Save(SaveAllButton);
        Assert.Equal(pdf, App.Profile.UploadForm!.Parts.Single(p => p.Name == "cv_resume").File!.Bytes);
    }

    [Fact]
    public void A_file_that_is_not_a_pdf_is_refused_and_nothing_is_attached()
    {
        // The name ends in .pdf, so the refusal comes from the content, which lacks the %PDF-
        // start.
        Pick("letter.pdf", "Dear employer"u8.ToArray());
        Assert.Equal(PdfDocument.NotPdf, App.App.Banner);
        Assert.Null(App.Profile.CVBytes);
        Assert.Equal(ProfileManager.NoDocument, App.Profile.EditProfile_Resume.Value);
    }

    [Fact]
    public void Without_a_video_cv_the_link_window_is_the_no_video_cv_window()
    {
        App.Profile.OpenProfileScreen();
        App.H.Click(PersonaliseButton);
        Assert.True(App.App.Menu.NoVideoCVPanel.IsOpen);
        Assert.False(App.Profile.PersonaliseURLPopUp.IsOpen);
    }

    [Theory]
    [InlineData("", "Please enter URL Name", true)]
    [InlineData("No Spaces Allowed!", "Use 3 to 40 lower-case letters, digits and hyphens.", true)]
    [InlineData("ada-lovelace", "Your video CV address has been updated.", false)]
    public void The_personalised_link_is_checked_sent_and_taken_into_the_profile(string name, string banner, bool staysOpen)
    {
        // Must come before the first read of App, which would otherwise sign in without a video
        // CV.
        _app = ProfileApp.SignedIn(withVideoCv: true);
        var before = App.Cv.cv_sharable_url;
        Assert.NotEqual("", before);
        App.Profile.OpenProfileScreen();
        App.H.Click(PersonaliseButton);
        App.H.ReplaceText(UrlName, name);
        App.H.Click(PersonaliseSaveButton);
        App.App.UntilBanner(banner);

        Assert.Equal(staysOpen, App.Profile.PersonaliseURLPopUp.IsOpen);
        // A refused name must leave the held address untouched as well as the window open.
        if (staysOpen) Assert.Equal(before, App.Cv.cv_sharable_url);
        else
        {
            Assert.EndsWith("/cv/ada-lovelace", App.Cv.cv_sharable_url);
            Assert.Equal(App.Cv.cv_sharable_url, App.Profile.Profile_VideoCV.Value);
            // The embedded server's page is on loopback: the profile says only this computer opens it.
            Assert.True(App.H.IsShown("Profile_VideoCVNote"));
            // The doubled braces print as single ones, so the whole line is compared, including
            // the order of the two JSON fields.
            Assert.Contains(App.App.Host.LogLines, l => l == ProfileManager.PersonalizeRequestLabel + $"{{\"cv_id\":\"{App.Cv.id}\",\"edited_share_url\":\"ada-lovelace\"}}");
        }
    }

    [Fact]
    public void Reloading_replaces_the_held_details_with_the_servers_and_refreshes_the_view()
    {
        // The post bypasses the app, so its held record is now out of date and the view opened
        // next still shows the old skills.
        App.PostCareerForm(("skills", "Typesetting"), ("city", "Leeds"));
        App.Profile.OpenProfileScreen();
        Assert.NotEqual("Typesetting", App.Profile.Profile_Skills.Value);

        App.H.Click(ReloadProfileButton);
        App.App.UntilBanner("Success.");

        Assert.Equal(("Typesetting", "Leeds"), (App.Cv.skills, App.Cv.city));
        Assert.Equal(("Typesetting", "Leeds"), (App.Profile.Profile_Skills.Value, App.Profile.Profile_City.Value));
        Assert.Contains(App.App.Host.LogLines, l => l == ProfileManager.UserDetailRequestLabel + $"{{\"userid\":\"{App.App.Login.data.id}\"}}");
    }

    [Fact]
    public void A_refused_reload_says_so_and_keeps_the_held_details()
    {
        var held = App.App.Menu.Refresh_User_Response_Instance;
        var own = Zelvora.App.Core.ZLV_Backend.userID;
        // The user id is static, so the finally block restores it even when the wait fails;
        // otherwise later tests would run with the shifted id.
        Zelvora.App.Core.ZLV_Backend.userID = own + 100_000;
        try
        {
            App.Profile.GetUserDetails();
            App.App.UntilBanner("Failed.");
        }
        finally
        {
            Zelvora.App.Core.ZLV_Backend.userID = own;
        }
        // Compares references: even an equal copy put in place of the held response would fail.
        Assert.Same(held, App.App.Menu.Refresh_User_Response_Instance);
        Assert.NotEqual("", App.Cv.email);
    }
}
