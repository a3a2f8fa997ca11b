/*
 * Runs the app three times on one user's data to check that profile edits survive a restart and
 * that the library handles stored recordings. The first run only registers the user; ffmpeg then
 * writes two answers and a video CV into the data folder while the app is closed. The second run
 * edits the profile, plays, seeks and deletes in the library, and uploads the video CV. The third
 * reads the profile back. The helpers find elements by name in the inspector's dump, and Scroll or
 * ScrollUp must bring an element into view before it is used.
 */
using System.Diagnostics;
using Zelvora.App.Core;
using Zelvora.App.Scenes.MainMenu.Library;
using Zelvora.App.Scenes.MainMenu.Profile;
using Zelvora.EndToEnd.Harness;
using Zelvora.EndToEnd.Practice;
using Zelvora.Platform.Video;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.EndToEnd.Profile;

/// <summary>
/// A user with two practice answers and a video CV on this computer, in the real window: the profile edited tab by
/// tab and shown from the server after a restart; the library lists, plays, seeks, deletes and hands the video CV on.
/// </summary>
[Collection(DisplayCollection.Name)]
public class ProfileLibraryWindowTests(TestDisplay display)
{
    private const string Password = "Tr0ub4dor&3-horse";
    /// <summary>
    /// Relative to the app's data folder. Its last two parts are also the names of the library
    /// entries tapped on the way to the answers.
    /// </summary>
    private const string Interview = "Practice_Interview/General/Common_Interview_Questions";
    /// <summary>
    /// The library shows these file names as the text of its play areas, so they identify the rows.
    /// The first answer is played, and both are deleted.
    /// </summary>
    private static readonly string[] Answers = ["Tell_us_about_yourselfDec_24_10_00_00.mp4", "Why_do_you_want_this_jobDec_24_10_02_00.mp4"];
    private const string VideoCv = "VideoCV/Video_2026_12_24_10_05_00.mp4";

    [Fact]
    public void The_profile_is_edited_and_kept_and_the_library_plays_seeks_deletes_and_hands_on_the_video_cv()
    {
        using var first = new DesktopApp(display);
        var user = new PracticeDriver(first, "profile");
        first.WaitForWindow();
        SignUpAndIn(user);
        // The app is closed before the recordings are written, so the next start finds them
        // already in place.
        first.Terminate();

        foreach (var answer in Answers) Recording(Path.Combine(user.DataHome, Interview, answer));
        Recording(Path.Combine(user.DataHome, VideoCv));

        // Handing over the first app lets this run see the same data: the recordings written under
        // the first run's folder appear in its library, and the dashboard opens without another
        // sign-in.
        using (var second = new DesktopApp(display, first))
        {
            // The first run takes no screenshots, so starting the count again under the same
            // prefix repeats no name.
            var again = new PracticeDriver(second, "profile");
            second.WaitForWindow();
            again.Shown(BottomButton(2));
            EditProfile(again);
            var survey = new LayoutSurvey(second);
            Library(again, survey);
            second.Terminate();
            // The layout findings gathered along the library walk are judged only once the walk is
            // over and the app has ended.
            survey.AssertClean();
        }

        using var third = new DesktopApp(display, first);
        var later = new PracticeDriver(third, "profile-restarted");
        third.WaitForWindow();
        OpenProfile(later);
        Assert.Equal("Ada Lovelace", later.Text("Profile_Name"));
        Assert.Equal("Information Technology", later.Text("Profile_Category"));
        // The view words some values differently from the editor: the option "7" reads "7 years"
        // here, and "Available in 30 days" reads "30 Days" further down.
        Assert.Equal("7 years", later.Text("Profile_Experience"));
        Assert.Equal("Doctorate", later.Text("Profile_Education"));
        // Text waits for an element that is on screen and does not scroll, so the lower fields are
        // brought into view first.
        Scroll(later, "Profile_AvailableFor");
        Assert.Equal("London", later.Text("Profile_City"));
        Assert.Equal("Austria", later.Text("Profile_Country"));
        Assert.Equal("30 Days", later.Text("Profile_NoticePeriod"));
        Assert.Equal("Employement", later.Text("Profile_AvailableFor"));
        later.Shot("profile-after-restart");
    }

    /// <summary>
    /// Follows the same route as the driver's SignUpAndSignIn, but without screenshots, and always
    /// closes the career basics prompt.
    /// </summary>
    private static void SignUpAndIn(PracticeDriver user)
    {
        var app = user.App;
        user.TapUntilShown(App.Scenes.Splash.SplashScene.GetStartedName, LoginEmail);
        user.TapUntilShown(ToSignUpButton, SignUpName);
        var email = $"ada.{Guid.NewGuid():N}@example.org";
        user.Fill(SignUpName, "Ada");
        user.Fill(SignUpEmail, email);
        user.Fill(SignUpPassword, Password);
        user.SwitchOn(SignUpTerms);
        user.TapUntil(SignUpButton, () => app.Log.Contains(App.Accounts.MainMenuManager2.RegisterResponseLabel), "the registration reply");
        // The login form may already be showing after registration; the button leading to it is
        // tapped only when it is not.
        if (app.Inspect().OnScreen.All(e => e.Name != LoginEmail)) user.TapUntilShown(ToLoginButton, LoginEmail);
        user.Fill(LoginEmail, email);
        user.Fill(LoginPassword, Password);
        user.SwitchOn(LoginTerms);
        user.TapUntil(LoginButton, () => app.Log.Contains(App.Accounts.MainMenuManager2.UserDetailResponseLabel), "the user's details");
        // The closing test below also holds before the prompt has opened, so the prompt must be
        // seen first.
        app.Until(() => app.Inspect().OnScreen.Any(e => e.Name is SkipBasicInfoButton) ? "" : null, "the career basics prompt");
        user.TapUntil(SkipBasicInfoButton, () => app.Inspect().OnScreen.All(e => e.Name != SkipBasicInfoButton), "the prompt to close");
    }

    /// <summary>
    /// Expects the dashboard to be open and ends with the profile's name field on screen.
    /// </summary>
    private static void OpenProfile(PracticeDriver user)
    {
        user.Shown(BottomButton(2));
        // The home page has settled into view once its welcome shows whole.
        user.Shown(WelcomeText);
        Scroll(user, OpenProfileButton);
        user.TapUntilShown(OpenProfileButton, "Profile_Name");
    }

    private static void EditProfile(PracticeDriver user)
    {
        var app = user.App;
        OpenProfile(user);
        user.Shot("profile-view");
        Scroll(user, ProfileNames.PersonaliseButton);
        // The video CV lies on disk but has not been uploaded, so personalising leads to the
        // window for a missing video.
        user.TapUntilShown(ProfileNames.PersonaliseButton, ProfileNames.NoVideoCloseButton);
        user.Shot("profile-no-video-cv");
        user.TapUntil(ProfileNames.NoVideoCloseButton, () => app.Inspect().OnScreen.All(e => e.Name != ProfileNames.NoVideoCloseButton), "the window to close");
        Scroll(user, ProfileNames.EditProfileButton);
        user.Shot("profile-view-bottom");
        user.TapUntilShown(ProfileNames.EditProfileButton, "EditProfile_Name");
        user.Choose("EditProfile_Category", "Information Technology");
        user.Fill("EditProfile_Name", "Ada Lovelace");
        user.Fill("EditProfile_Linkdin", "linkedin.com/in/ada");
        // Choose does not scroll the page, so this step also has to bring the education and
        // experience drop-downs into view.
        Scroll(user, "EditProfile_Skills");
        user.Choose("EditProfile_Education", "Doctorate");
        user.Choose("EditProfile_Experience", "7");
        user.Fill("EditProfile_Skills", "Analysis");
        user.Shot("profile-personal-tab");
        Saved(user, 1);

        // Saving left the page at its lower end, and Scroll turns the wheel the other way, so the
        // tab button needs ScrollUp.
        ScrollUp(user, ProfileNames.JobTabButton);
        user.TapUntilShown(ProfileNames.JobTabButton, "EditProfile_City");
        user.Fill("EditProfile_City", "London");
        user.Choose("EditProfile_Country", "Austria");
        user.Choose("EditProfile_Availibility", "Available in 30 days");
        Scroll(user, ProfileNames.EmploymentToggle);
        user.SwitchOn(ProfileNames.EmploymentToggle);
        user.Shot("profile-job-tab");
        Saved(user, 2);

        ScrollUp(user, ProfileNames.EditProfileScreen + "Back");
        // The view keeps the scroll position it was left at.
        user.TapUntil(ProfileNames.EditProfileScreen + "Back", () => app.Inspect().Elements.All(e => e.Name != "EditProfile_City"), "the editor to close");
        ScrollUp(user, "Profile_Name");
        // Checks that the view shows the new name within the same run; the third run checks that
        // it was kept.
        Assert.Equal("Ada Lovelace", user.Text("Profile_Name"));
        user.Shot("profile-view-saved");
        user.TapUntil(ProfileNames.ProfileScreen + "Back", () => app.Inspect().OnScreen.All(e => e.Name != "Profile_Name"), "the profile to close");
    }

    /// <summary>Taps the tab's save and waits for the server's yes.</summary>
    private static void Saved(PracticeDriver user, int saves)
    {
        Scroll(user, ProfileNames.SaveTabButton);
        // The log covers the whole run, so successes are counted. For the second tab, saves is 2,
        // and the first tab's reply alone cannot end the wait. A reply without a true result does
        // not count.
        user.TapUntil(ProfileNames.SaveTabButton, () => user.App.Log.Split('\n').Count(l => l.Contains(App.Profile.ProfileManager.UploadResponseLabel, StringComparison.Ordinal)
            && l.Contains("\"result\":\"true\"", StringComparison.Ordinal)) >= saves, "the save to be taken");
    }

    /// <summary>
    /// Starts and ends on the dashboard. The answers are played before they are deleted, and the
    /// video CV is uploaded last because that leaves the library for another scene.
    /// </summary>
    private static void Library(PracticeDriver user, LayoutSurvey survey)
    {
        var app = user.App;
        Scroll(user, OpenPracticeVideosButton);
        user.TapUntilShown(OpenPracticeVideosButton, "General");
        user.Shot("library-categories");
        survey.Check("library-categories");
        user.TapUntilShown("General", "Common_Interview_Questions");
        user.Shot("library-interviews");
        var folder = Path.Combine(user.DataHome, Interview);
        // The answers have arrived when a play area carries the first file's name.
        user.TapUntil("Common_Interview_Questions", () => PlayArea(app, Answers[0]) != null, "the answers");
        user.Shot("library-answers");
        survey.Check("library-answers");

        Tap(app, PlayArea(app, Answers[0])!);
        user.Shown("PlayPauseButton");
        user.TapUntil("PlayPauseButton", () => Seconds(user.Text("TimeText")) >= 1, "the time to advance");
        user.Shot("player-playing");
        // The film lasts four seconds, so a click at 80 percent of the bar lands near 3.2 seconds,
        // which the time text shows as 0:03. That is why the wait below asks for at least 3.
        var bar = user.Shown("SeekBar").WindowRect;
        app.Click(bar.X + (bar.Width * 0.8f), bar.CenterY);
        app.Until(() => Seconds(user.Text("TimeText")) >= 3 ? "" : null, "the point after the seek");
        user.Shot("player-seeked");
        user.TapUntilShown(LibraryNames.FullScreenButton, "CloseButton");
        // The film has opened in full screen once its own controls know its length.
        user.Shown("TimeText", e => e.Path.StartsWith(FullScreenVideoPlayer.ObjectName, StringComparison.Ordinal) && e.Text?.EndsWith("/ 0:04", StringComparison.Ordinal) == true);
        user.Shown("PlayPauseButton", e => e.Path.StartsWith(FullScreenVideoPlayer.ObjectName, StringComparison.Ordinal) && e.Text == PlayerControls.PauseCaption);
        user.Shot("player-full-screen");
        app.Key("Escape");
        user.WaitGone("CloseButton");
        user.TapUntilShown(LibraryNames.VideoPlayerScreen + "Back", LibraryNames.SelectName);

        foreach (var answer in Answers)
        {
            var row = PlayArea(app, answer)!;
            // The rows' select toggles share one name, so the right one is found by path: the play
            // area's path is cut at its last slash and the toggle's name added, turning
            // "List/Row/Play" into "List/Row/Select".
            var select = app.Inspect().OnScreen.First(e => e.Name == LibraryNames.SelectName && e.Path == row.Path[..row.Path.LastIndexOf('/')] + "/" + LibraryNames.SelectName);
            app.Click(select.WindowRect.CenterX, select.WindowRect.CenterY);
            app.Until(() => app.Inspect().OnScreen.Any(e => e.Path == select.Path && e.IsOn == true) ? "" : null, "the answer selected");
        }
        user.Shot("library-selected");
        survey.Check("library-selected");
        // Deletion is judged by the files on disk, not by the list. The folder itself must remain,
        // as the next line checks.
        user.TapUntil(LibraryNames.PracticeInterview_MultiDeleteButton, () => Directory.GetFiles(folder, "*.mp4").Length == 0, "the answers deleted");
        Assert.True(Directory.Exists(folder));
        user.Shown("SubCategoryVideoEmpty");
        user.Shot("library-deleted");

        // Climbs back one level at a time, each tap waiting for an entry of the level above, until
        // the dashboard's video CV button shows.
        user.TapUntilShown(LibraryNames.InterviewSubCategoryVideoScreen + "Back", "Common_Interview_Questions");
        user.TapUntilShown(LibraryNames.InterviewSubCategoryScreen + "Back", "General");
        user.TapUntilShown(LibraryNames.InterviewCategoryScreen + "Back", OpenVideoCvsButton);
        user.TapUntil(OpenVideoCvsButton, () => PlayArea(app, Path.GetFileName(VideoCv)) != null, "the video CV list");
        user.Shot("library-video-cvs");
        survey.Check("library-video-cvs");
        Tap(app, PlayArea(app, Path.GetFileName(VideoCv))!);
        user.Shown(LibraryNames.VideoCV_UploadButton);
        user.Shot("player-video-cv");
        survey.Check("player-video-cv");
        user.TapUntil(LibraryNames.VideoCV_UploadButton, () => app.Inspect().Scene == ZLV_Backend.CREATE_VIDEO_CV_SCENE, "the video CV scene");
        user.Shot("video-cv-scene");

        // The video CV scene uploads the stored file, registers it and comes back to the dashboard.
        app.Until(() => app.Log.Split('\n').Any(l => l.Contains("#### Upload Video CV Request : ", StringComparison.Ordinal)) ? "" : null, "the registration request");
        user.WaitScene(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        // Skipping to the request first makes sure the response read is one logged after it. First
        // throws if there is none, so the return to the main menu is awaited beforehand.
        var registration = app.Log.Split('\n').SkipWhile(l => !l.Contains("#### Upload Video CV Request : ", StringComparison.Ordinal))
            .First(l => l.Contains("#### Upload Video CV Response : ", StringComparison.Ordinal));
        Assert.Contains("\"result\":\"true\"", registration);
        OpenProfile(user);
        Scroll(user, "Profile_VideoCV");
        Assert.Contains("/cv/", user.Text("Profile_VideoCV"));
        user.Shot("profile-with-video-cv");
        // Searches the whole tree instead of the visible part, because a field that is merely
        // scrolled out of view would otherwise pass for a closed profile.
        user.TapUntil(ProfileNames.ProfileScreen + "Back", () => app.Inspect().Elements.All(e => e.Name != "Profile_VideoCV"), "the profile to close");
    }

    /// <summary>
    /// Play areas share one name, so the file name in their text tells them apart. Returns null
    /// while no such row is on screen, which lets callers poll with it.
    /// </summary>
    private static UiElement? PlayArea(DesktopApp app, string fileName)
        => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == LibraryNames.PlayAreaName && e.Text == fileName);

    private static void Tap(DesktopApp app, UiElement e) => app.Click(e.WindowRect.CenterX, e.WindowRect.CenterY);

    /// <summary>The elapsed part of "m:ss / m:ss" in seconds.</summary>
    private static int Seconds(string time)
    {
        // "0:03 / 0:04" gives "0:03" and so 3, while "1:05 / 2:00" gives 65. The text must hold
        // minutes and seconds; anything without a colon throws.
        var elapsed = time.Split(" / ")[0].Split(':');
        return (int.Parse(elapsed[0], System.Globalization.CultureInfo.InvariantCulture) * 60) + int.Parse(elapsed[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Turns the wheel until <paramref name="name"/> is wholly on screen.</summary>
    private static void Scroll(PracticeDriver user, string name, int notches = 3)
    {
        var app = user.App;
        // Looks before each turn, so an element already in view causes no movement. Forty turns
        // with a 200 ms pause allow at least eight seconds for long pages and for the scroll to
        // settle.
        for (int i = 0; i < 40; i++)
        {
            var tree = app.Inspect();
            if (tree.OnScreen.Any(e => e.Name == name)) return;
            app.Wheel(tree.WindowWidth / 2f, tree.WindowHeight / 2f, notches);
            Thread.Sleep(200);
        }
        // Keeps a picture of where the scrolling ended; Shown then waits once more and names the
        // missing element if it fails.
        user.Shot("not-found-" + name);
        user.Shown(name);
    }

    private static void ScrollUp(PracticeDriver user, string name)
    {
        var app = user.App;
        for (int i = 0; i < 20; i++)
        {
            var tree = app.Inspect();
            if (tree.OnScreen.Any(e => e.Name == name)) return;
            // A wheel click goes to whatever lies under the pointer, so the pointer is first moved
            // to the middle of the window. Button 4 is wheel up in X, clicked three times a round.
            Tool.Run(app.Display, "xdotool", "mousemove", "--window", app.Window, (tree.WindowWidth / 2).ToString(), (tree.WindowHeight / 2).ToString());
            for (int n = 0; n < 3; n++) Tool.Run(app.Display, "xdotool", "click", "4");
            Thread.Sleep(200);
        }
        user.Shown(name);
    }

    /// <summary>A four-second recording of the test pattern and a tone, as the recorder leaves one.</summary>
    private static void Recording(string path)
    {
        // Creates missing parent folders and does nothing if the folder is there, as it is for the
        // second answer.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        // Each argument is passed separately, so a path with spaces needs no quoting. The length
        // of 4 seconds is what the seek and the "/ 0:04" check rely on.
        foreach (var a in new[]
        {
            "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=360x640:rate=30", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000",
            "-t", "4", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart", path,
        }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // The error stream is read to its end before waiting for the exit; otherwise ffmpeg could
        // block on a full pipe while this thread waits for it.
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg: " + errors);
    }
}
