/*
 * Walks one running app through the profile screens and then the library screens, once for each
 * window size, and asks the harness for layout problems at every stop. The problems are gathered
 * under the screen's name and asserted together at the end, so a single run reports them all. The
 * order of steps matters: most screens are reached from the one before.
 */
using Zelvora.App.Profile;
using static Zelvora.App.Scenes.MainMenu.Library.LibraryNames;
using static Zelvora.App.Scenes.MainMenu.Profile.ProfileNames;

namespace Zelvora.App.Tests.Library;

/// <summary>The profile and library screens laid out at both window sizes: nothing overlaps, sticks out or fails to fit.</summary>
public sealed class ProfileAndLibraryLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Every_profile_and_library_screen_lays_out_cleanly(int width, int height)
    {
        using var app = new LibraryApp();
        app.App.Host.Engine.Screen.Width = width;
        app.App.Host.Engine.Screen.Height = height;
        // Both recordings are on disk before the reload, so that the lists opened further down
        // have something to lay out.
        app.Write("Practice_Interview/General/Lead/Tell_us_about_yourselfOct_19_18_42_48.mp4", LibraryMedia.Answer());
        app.Write("VideoCV/Video_2021_01_01_00_00_00.mp4");
        app.Reload();
        var problems = new List<string>();
        void Check(string screen)
        {
            // A tenth of a second runs first, so that the screen just opened is measured rather
            // than the one before it.
            app.App.Host.Advance(0.1);
            problems.AddRange(app.H.LayoutProblems().Select(p => $"{screen}: {p}"));
        }

        var profile = ProfileManager.Instance!;
        profile.OpenProfileScreen();
        Check(ProfileScreen);
        app.H.Click(EditProfileButton);
        Check(EditProfileScreen + " personal");
        app.H.Click(JobTabButton);
        Check(EditProfileScreen + " job");
        app.H.Click(EditProfileScreen + "Back");
        app.H.Click(PersonaliseButton);
        Check(NoVideoCVPanel);
        app.App.Menu.NoVideoCVPanel.Close();
        profile.PersonaliseURLPopUp.Open();
        Check(PersonaliseURLPopUp);
        profile.PersonaliseURLPopUp.Close();
        profile.CloseAll();

        var library = app.Library;
        library.OpenCategoryScreen();
        Check(InterviewCategoryScreen);
        library.OnClickCategoryItem("0");
        Check(InterviewSubCategoryScreen);
        library.OnClickSubCategoryItem(0);
        // Single throws unless exactly one row is active, which ties the one answer written above
        // to one visible row.
        library.SubCategoryVideoContentParent.Children.Single(r => r.ActiveSelf).GetChild(1).GetComponent<Engine.UI.Toggle>()!.IsOn = true;
        Check(InterviewSubCategoryVideoScreen);
        library.OnClickSubCategoryVideoItem(0);
        Check(VideoPlayerScreen);
        library.CloseLibrary();
        library.OpenVideoCV_VideoListScreen();
        Check(VideoCV_VideoListScreen);
        library.CloseLibrary();
        // The flag is cleared by hand, so the same call now leads to the empty screen although the
        // file still exists.
        library.DoesVideoCVExist = false;
        library.OpenVideoCV_VideoListScreen();
        Check(NoVideoScreen);

        Assert.Empty(problems);
    }
}
