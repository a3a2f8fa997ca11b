/*
 * Takes a new account through the whole life of a video CV and checks the result from outside the
 * app as well. PracticeDriver does the tapping and typing, Grant passes the permission prompts,
 * and Reveal and Options help with the long career form. LayoutSurvey looks at several screens on
 * the way and is judged at the very end. Once the app has registered the upload, SignInAsync and
 * SharableUrlAsync ask the server for the public address, which a headless browser opens and
 * plays. The form is sent before the video is uploaded, and the job search follows in the same
 * window.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Zelvora.App.Core;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Scenes.VideoCv;
using Zelvora.EndToEnd.Harness;
using Zelvora.EndToEnd.Practice;
using Zelvora.Platform.Files;
using Zelvora.Platform.Permissions;
using Zelvora.Testing;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;
using static Zelvora.App.Scenes.MainMenu.Dashboard.PermissionWindowsTemplate;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.EndToEnd.VideoCv;

/// <summary>
/// A new user's video CV in the real window, on the synthetic camera and microphone: sign up and in, the career basics,
/// the permission check, three answers in one recording, the review, the career form with a PDF from the app's own
/// file picker, the upload; then the public page in a browser, and an application to a job.
/// </summary>
[Collection(DisplayCollection.Name)]
public class VideoCvWindowTests(TestDisplay display)
{
    private const string Password = "Tr0ub4dor&3-horse";

    [SkippableFact]
    public async Task A_new_user_records_a_video_cv_fills_the_form_uploads_it_and_applies_to_a_job()
    {
        // Checked before anything starts, because the browser is needed only near the end of a
        // long run.
        Skip.IfNot(File.Exists(HeadlessChromium.Binary), "chromium is not installed");
        var home = Directory.CreateTempSubdirectory("zelvora-e2e-home-").FullName;
        var downloads = Directory.CreateDirectory(Path.Combine(home, "Downloads")).FullName;
        // Just enough of a PDF to be picked and sent: a header, one empty object and a trailer.
        File.WriteAllBytes(Path.Combine(downloads, "Vera CV.pdf"), "%PDF-1.4\n1 0 obj<<>>endobj\ntrailer<<>>\n%%EOF\n"u8.ToArray());
        // A home of its own leaves the picker a Downloads folder with this one file. The in-app
        // picker is chosen because it draws in the app's window, where the test can see and click
        // it.
        var environment = new Dictionary<string, string> { ["HOME"] = home, [DesktopFilePicker.Setting] = InAppFilePicker.Name };
        using var app = new DesktopApp(display, environment);
        var user = new PracticeDriver(app, "videocv");
        var survey = new LayoutSurvey(app);
        app.WaitForWindow();

        user.SignUpAndSignIn("Vera Video", $"vera.{Guid.NewGuid():N}@example.org", Password, skipBasics: false);
        user.Choose(ProfileInfo_Category, "Sales & Marketing");
        user.Fill(ProfileInfo_City, "Leeds");
        user.Choose(ProfileInfo_Country, "Austria");
        user.Shot("career-basics-filled");
        // Saving is taken as done when the prompt has left the screen.
        user.TapUntil(SaveBasicInfoButton, () => app.Inspect().OnScreen.All(e => e.Name != AddProfileBasicData), "the prompt to close");

        user.TapUntilShown(BottomButton(2), CreateVideoCvButton);
        user.Shot("dashboard");
        user.TapUntilShown(CreateVideoCvButton, InstructionProceedButton);
        user.Shot("instructions");
        user.TapUntilShown(InstructionProceedButton, AllowMicrophoneName);
        Grant(user, AllowMicrophoneName, "microphone");
        Grant(user, AllowCameraName, "camera");

        user.WaitScene(ZLV_Backend.CREATE_VIDEO_CV_SCENE);
        user.TapUntilShown(PreflightScreen.SkipName, CvQuestionScreen.NumberName);
        for (int q = 1; q <= 3; q++)
        {
            // Each question comes up to 55 s after the one before.
            var number = $"Question {q} of 3";
            // The number is matched by its full text, since the element stays on the screen
            // between questions and would otherwise satisfy the wait with the old one. The
            // patience of 75 s leaves 20 s beyond the longest expected gap.
            app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == CvQuestionScreen.NumberName && e.Text == number), number, patience: TimeSpan.FromSeconds(75));
            // The element can be there before its text is, so an empty one does not count.
            user.Shown(CvQuestionScreen.QuestionTextName, e => e.Text is { Length: > 0 });
            user.Shot($"question-{q}-reading");
            // A filled answer timer marks the change from reading to answering, so the second
            // picture shows the right phase.
            user.Shown(CvQuestionScreen.AnswerTimerName, e => e.Text is { Length: > 0 });
            user.Shown("RecordingIndicator");
            user.Shot($"question-{q}-answering");
        }
        // Nothing here stops the recording; the last answer has to run out by itself, which
        // explains the long patience.
        app.Until(() => app.Log.Contains("#### Saved recording to: ") ? "" : null, "the recording saved", patience: TimeSpan.FromSeconds(75));
        user.Shown(CvReviewScreen.PlayBackName, e => e.Text == "Review");
        user.Shown(CvReviewScreen.UploadName);
        Thread.Sleep(1500);
        user.Shot("review");
        survey.Check("video-cv-review");

        user.TapUntilShown(CvReviewScreen.FormName, CareerFormScreen.SubmitName);
        user.Shot("form");
        survey.Check("video-cv-form");
        // Taps and keys go to places in the window, so a control must be in view before it is
        // used. Reveal only scrolls down, so the fields below have to be filled in the form's
        // order from top to bottom.
        Reveal(user, "Category_DropDown");
        user.Choose("Category_DropDown", "Sales & Marketing");
        user.Shown("Sub_Category_DropDown");
        // The sub-categories are read from the app after the category is chosen, and the second
        // entry is taken, so the list must hold at least two.
        user.Choose("Sub_Category_DropDown", Options(user, "Sub_Category_DropDown")[1]);
        Reveal(user, "Name_InputField");
        user.Fill("Name_InputField", "Vera Video");
        Reveal(user, "Email_InputField");
        user.Fill("Email_InputField", "vera@example.org");
        Reveal(user, "Education_DropDown");
        user.Choose("Education_DropDown", "Bachelor's degree");
        Reveal(user, "Experience_DropDown");
        user.Choose("Experience_DropDown", "10+");
        Reveal(user, "Skill_InputField");
        user.Fill("Skill_InputField", "negotiation, CRM");
        Reveal(user, "CareerProfile_InputField");
        user.Fill("CareerProfile_InputField", "Ten years in B2B sales.");
        Reveal(user, "City_InputField");
        user.Fill("City_InputField", "Leeds");
        user.Shot("form-filled-top");
        Reveal(user, "Availability_DropDown");
        user.Choose("Availability_DropDown", "Available in 30 days");
        Reveal(user, "EmploymentToggle");
        user.SwitchOn("EmploymentToggle");
        Reveal(user, CareerFormScreen.PickName);
        user.TapUntilShown(CareerFormScreen.PickName, InAppFilePicker.LoadName);
        user.Shot("file-picker");
        survey.Check("file-picker");
        // The entry is found by the prefix of its name together with the file name it shows, so
        // its place in the list does not matter.
        var pdf = app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name.StartsWith(InAppFilePicker.EntryPrefix, StringComparison.Ordinal) && e.Text == "Vera CV.pdf"), "the PDF in the picker");
        app.Click(pdf.WindowRect.CenterX, pdf.WindowRect.CenterY);
        // Waits until the picker shows the file as chosen; loading earlier could close it without
        // one.
        user.Shown(InAppFilePicker.ChosenName, e => e.Text == "Vera CV.pdf");
        user.TapUntil(InAppFilePicker.LoadName, () => app.Inspect().OnScreen.All(e => e.Name != InAppFilePicker.LoadName), "the picker to close");
        user.Shown(CareerFormScreen.FileNameName, e => e.Text == "Vera CV.pdf");
        user.Shot("form-filled-bottom");
        // Waits for the server's positive reply and not just for the form to close, because the
        // upload below follows on from it.
        user.TapUntil(CareerFormScreen.SubmitName, () => app.Log.Contains("#### Upload Video CV Response : {\"result\":\"true\""), "the form's reply");
        user.Shown(CvReviewScreen.UploadName);
        user.Shot("form-sent");

        // A quick upload could open and close its pop-up between two looks at the screen, so the
        // thumbnail's trace in the log counts as a start too.
        user.TapUntil(CvReviewScreen.UploadName, () => app.Inspect().OnScreen.Any(e => e.Name == "UploadingPopUp") || app.Log.Contains("cv_thumb/"), "the upload to start");
        user.Shot("uploading");
        app.Until(() => app.Log.Contains("\"message\":\"Your video CV has been uploaded.\"") ? "" : null, "the registration");
        user.Shot("registered");
        user.WaitScene(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        user.Shown(CreateVideoCvButton);
        user.Shot("dashboard-after");

        var (token, id) = await SignInAsync(user);
        var page = await SharableUrlAsync(user, token, id);
        // The public page has to be on the server this app talks to, not on some fixed host.
        Assert.StartsWith(user.ServerAddress, page);
        // The block closes the browser before the test goes back to the app's window.
        await using (var browser = await HeadlessChromium.StartAsync())
        {
            await browser.OpenAsync(page);
            await browser.WaitForAsync("document.getElementById('player') && document.getElementById('thumbnail')");
            // Muted, because browsers refuse to start playback with sound without a user's
            // gesture. The function returns true so that the result is a plain value and not the
            // promise from play().
            await browser.EvaluateAsync("(() => { const v = document.getElementById('player'); v.muted = true; v.play(); return true; })()");
            // Playback past one second proves that the stored video decodes, which the page
            // loading does not.
            await browser.WaitForAsync("document.getElementById('player').currentTime > 1", 30_000);
            // A picture that failed to load also counts as complete; only a width above zero shows
            // that it arrived.
            await browser.WaitForAsync("document.getElementById('thumbnail').complete && document.getElementById('thumbnail').naturalWidth > 0");
            var size = (await browser.EvaluateAsync("document.getElementById('player').videoWidth + 'x' + document.getElementById('player').videoHeight")).GetString();
            Assert.Equal("480x800", size);
        }

        user.TapUntilShown(BottomButton(0), OpenJobSearchButton);
        user.TapUntilShown(OpenJobSearchButton, SearchJobButton);
        user.TapUntil(SearchJobButton, () => app.Log.Contains(App.Accounts.MainMenuManager2.SearchJobResponseLabel), "the jobs");
        var apply = app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == "ApplyButton" && e.Text == "Apply"), "a job to apply to");
        user.Shot("jobs");
        app.Click(apply.WindowRect.CenterX, apply.WindowRect.CenterY);
        // The account is new and has applied to nothing before, so one button reading "Applied"
        // must come from this click.
        app.Until(() => app.Inspect().OnScreen.Any(e => e.Name == "ApplyButton" && e.Text == "Applied") ? "" : null, "the job marked applied");
        user.Shot("applied");
        Directory.Delete(home, recursive: true);
        survey.AssertClean();
    }

    /// <summary>
    /// Passes two layers: the app's own prompt, whose button opens the consent window, and then
    /// that window. It returns when the consent window has gone, so the next prompt can be handled.
    /// </summary>
    private static void Grant(PracticeDriver user, string allow, string device)
    {
        user.Shown(allow);
        user.Shot($"permission-{device}");
        user.TapUntilShown(allow, ConsentWindow.AllowName);
        user.TapUntil(ConsentWindow.AllowName, () => user.App.Inspect().OnScreen.All(e => e.Name != ConsentWindow.AllowName), "the consent window to close");
    }

    /// <summary>Turns the wheel over the form until the control lies wholly inside its view, as a user scrolls down to it.</summary>
    private static void Reveal(PracticeDriver user, string name)
    {
        var app = user.App;
        // Sixty turns with a pause of 150 ms give the form at least 9 s to reach the control
        // before the method gives up.
        for (int i = 0; i < 60; i++)
        {
            var tree = app.Inspect();
            var view = tree.OnScreen.First(e => e.Name == CareerFormScreen.ScrollName).WindowRect;
            var target = tree.OnScreen.FirstOrDefault(e => e.Name == name)?.WindowRect;
            // Both edges must fit. In a view from 100 to 700, a control from 650 to 720 is still
            // cut off and the wheel turns again, while one from 600 to 670 is accepted. A control
            // missing from the screen gives null and also scrolls on.
            if (target is { } r && r.Y >= view.Y && r.Bottom <= view.Bottom) return;
            // The form is filled from the top down: what is not in view yet lies below.
            if (target is { } above && above.Y < view.Y) throw new InvalidOperationException($"\"{name}\" lies above the form's view.");
            app.Wheel(view.CenterX, view.CenterY, 1);
            // Gives the form time to move before it is looked at again; without it the loop could
            // scroll past the control on stale positions.
            Thread.Sleep(150);
        }
        throw new TimeoutException($"\"{name}\" did not scroll into view.");
    }

    /// <summary>
    /// Reads a dropdown's entries from the inspector's tree file. Waiting for the dropdown first
    /// makes sure that it has been on the screen before the file is read.
    /// </summary>
    private static string[] Options(PracticeDriver user, string dropdown)
    {
        user.Shown(dropdown);
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(user.App.InspectDirectory, "tree.json")));
        // Searches depth first and gives the first element of that name, or null when the branch
        // has none; a name found nowhere makes the caller's Value throw.
        static JsonElement? Find(JsonElement elements, string name)
        {
            foreach (var e in elements.EnumerateArray())
            {
                if (e.GetProperty("name").GetString() == name) return e;
                if (e.TryGetProperty("children", out var c) && Find(c, name) is { } f) return f;
            }
            return null;
        }
        return Find(dump.RootElement.GetProperty("elements"), dropdown)!.Value.GetProperty("options").EnumerateArray().Select(o => o.GetString() ?? "").ToArray();
    }

    /// <summary>
    /// Takes the token and user id from the saved sign-in reply, which is JSON text stored as a
    /// string inside the preferences and so is parsed twice.
    /// </summary>
    private static async Task<(string Token, string Id)> SignInAsync(PracticeDriver user)
    {
        using var prefs = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(user.ConfigHome, "preferences.json")));
        using var signIn = JsonDocument.Parse(prefs.RootElement.GetProperty(ZLV_Backend.MANUAL_LOGIN_KEY).GetString()!);
        var data = signIn.RootElement.GetProperty("data");
        return (data.GetProperty("token").GetString()!, data.GetProperty("id").GetString()!);
    }

    private static async Task<string> SharableUrlAsync(PracticeDriver user, string token, string id)
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON: an id of 17 gives {"userid":"17"}.
        using var body = new StringContent($$"""{"userid":"{{id}}"}""", Encoding.UTF8, "application/json");
        using var reply = await http.PostAsync(user.ServerAddress + "api/auth/refresh_user", body);
        using var details = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return details.RootElement.GetProperty("data").GetProperty("cv_details").GetProperty("cv_sharable_url").GetString()!;
    }
}
