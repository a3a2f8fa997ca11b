/*
 * Plays recordings made by ffmpeg in the headless app and checks the controls, full screen and the
 * recovery of interrupted answers. Decoding needs real time, so Until steps frames against the
 * wall clock until a condition holds, and OpenAnswer uses it to wait for an opened video. Both
 * helpers also serve other library tests. The recovery test places partial files in the recorder's
 * folder and reloads the menu to see which of them become answers.
 */
using System.Diagnostics;
using System.Numerics;
using Zelvora.App.Library;
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;
using Zelvora.Platform.Recording;
using Zelvora.Platform.Video;
using static Zelvora.App.Scenes.MainMenu.Library.LibraryNames;

namespace Zelvora.App.Tests.Library;

/// <summary>The player screen on real recordings, decoded in real time, and the answers a crash cut short.</summary>
public sealed class LibraryPlayerTests
{
    private const string Answer = "Practice_Interview/General/Lead/Tell_us_about_yourselfOct_19_18_42_48.mp4";

    /// <summary>Frames of the headless app in real time, until <paramref name="condition"/> holds.</summary>
    internal static void Until(LibraryApp app, Func<bool> condition, string what, double seconds = 15)
    {
        // Measured by the wall clock and not by simulated time, because the decoder works
        // alongside the frames. A condition that already holds returns at once, without advancing
        // a frame.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new Testing.HarnessFailure("Not reached: " + what);
            app.App.Host.Advance(1.0 / 60);
            // Leaves the decoder some real time between frames.
            Thread.Sleep(5);
        }
    }

    private static PlayerControls Controls(LibraryApp app) => app.H.Get<PlayerControls>(LibraryControls);

    /// <summary>
    /// Opens the first answer of the first interview in the named category, so both must exist and
    /// be known to the library, which takes a reload after writing them.
    /// </summary>
    internal static void OpenAnswer(LibraryApp app, string category)
    {
        var library = app.Library;
        library.OpenCategoryScreen();
        library.OnClickCategoryItem(library.CategoryClassList.FindIndex(c => c.CategoryDirectoryName == category).ToString(System.Globalization.CultureInfo.InvariantCulture));
        library.OnClickSubCategoryItem(0);
        library.OnClickSubCategoryVideoItem(0);
        // A duration above zero is the sign that the file has been opened.
        Until(app, () => library._videoPlayer.Duration > 0, "the answer to open");
        // The controls read the player in the next frame's update.
        app.App.Host.Advance(1.0 / 60);
    }

    [Fact]
    public void An_answer_plays_with_its_time_advancing_seeks_with_the_bar_and_answers_space_and_the_arrows()
    {
        using var app = new LibraryApp();
        app.Write(Answer, LibraryMedia.Answer());
        app.Reload();
        OpenAnswer(app, "General");
        var player = app.Library._videoPlayer;
        var controls = Controls(app);
        Assert.Equal("0:00 / 0:04", controls.TimeText.Value);
        Assert.Equal(PlayerControls.PlayCaption, controls.PlayPauseButton.CaptionText!.Value);

        app.H.Click(LibraryControls + "/PlayPauseButton");
        Until(app, () => player.Time > 0.6, "the time to advance");
        Assert.Equal(PlayerControls.PauseCaption, controls.PlayPauseButton.CaptionText!.Value);
        // The clock shows whole seconds rounded down, so 0.6 seconds in it can still read 0:00.
        Assert.StartsWith("0:00 / 0:04", controls.TimeText.Value);

        var bar = controls.Bar.Rect;
        float inset = SeekBar.KnobRadius * controls.Bar.WorldScale;
        // The knob's centre travels between two insets, so the fraction is taken of the width
        // within them. With a bar 200 wide and an inset of 10, the click lands 10 + 180 × 0.75 =
        // 145 from its left edge, three seconds into a four-second answer.
        app.H.ClickAt(new Vector2(bar.X + inset + ((bar.Width - (2 * inset)) * 0.75f), bar.CenterY));
        Until(app, () => player.IsPlaying && player.Time >= 2.95, "the point three seconds in");
        // A range and not 0.75 exactly, since the answer plays on while the test waits.
        Assert.InRange(controls.Bar.Fraction, 0.7f, 0.95f);

        app.H.PressKey(Key.Space);
        Assert.True(player.IsPaused);
        double held = player.Time;
        app.H.PressKey(Key.Left);
        // Skipping back stops at zero when less than one skip has been played.
        Assert.InRange(player.Time, Math.Max(0, held - PlayerControls.SkipSeconds) - 0.01, Math.Max(0, held - PlayerControls.SkipSeconds) + 0.01);
        app.H.PressKey(Key.Right);
        // Skipping ahead stops a tenth of a second before the end, near 3.9 seconds here, which
        // the rounded-down clock shows as 0:03.
        Assert.Equal(player.Duration - 0.1, player.Time, 3);
        Until(app, () => player.IsPrepared, "the picture at the end");
        Assert.Equal("0:03 / 0:04", controls.TimeText.Value);
        app.H.PressKey(Key.Space);
        // Neither playing nor paused means played out, which tells the end apart from a pause and
        // brings the replay caption.
        Until(app, () => !player.IsPlaying && !player.IsPaused, "the answer to play out");
        Assert.Equal(PlayerControls.ReplayCaption, controls.PlayPauseButton.CaptionText!.Value);
    }

    [Fact]
    public void Full_screen_has_the_same_controls_and_the_player_screen_takes_up_where_it_was_left()
    {
        using var app = new LibraryApp();
        app.Write(Answer, LibraryMedia.Answer());
        app.Reload();
        OpenAnswer(app, "General");
        var player = app.Library._videoPlayer;
        // Full screen must start from this point; the upper limit of 2.2 below allows for what
        // plays while waiting.
        player.Seek(1.5);

        app.H.Click(FullScreenButton);
        var full = (FullScreenVideoPlayer)FullScreenVideoPlayer.Of(app.App.Host.Engine);
        Assert.True(full.IsShowing);
        Until(app, () => full.Player.IsPlaying, "full screen to play");
        Assert.InRange(full.Player.Time, 1.5, 2.2);
        Assert.Same(full.Player, full.Controls.Player);
        app.H.PressKey(Key.Space);
        Assert.True(full.Player.IsPaused);
        double left = full.Player.Time;

        app.H.PressBack();
        app.App.Host.Advance(0.1);
        Assert.False(full.IsShowing);
        Assert.True(app.H.IsShown(VideoPlayerScreen));
        // Closing full screen hands back the position and the paused state, so the smaller player
        // does not run on by itself.
        Assert.Equal(left, player.Time, 3);
        Assert.True(player.IsPaused);
    }

    [Fact]
    public async Task An_answer_a_crash_cut_short_is_listed_as_recovered_plays_and_deletes_and_a_live_recording_is_left_alone()
    {
        using var app = new LibraryApp();
        var writing = Path.Combine(app.App.Host.Engine.Folders.Cache, App.Interview.Recording.RecordingNames.WritingFolder);
        Directory.CreateDirectory(writing);
        var crashed = Path.Combine(writing, $"recording_{Guid.NewGuid():N}.partial.mp4");
        File.WriteAllBytes(crashed, LibraryMedia.CutShort());
        var stamp = new DateTime(2026, 12, 23, 21, 5, 9, DateTimeKind.Local);
        // The write time becomes the recovered answer's name, with 21:05:09 turning into 21_05_09.
        File.SetLastWriteTime(crashed, stamp);
        var justWritten = Path.Combine(writing, $"recording_{Guid.NewGuid():N}.partial.mp4");
        // Keeps its fresh write time, and must be left in place on that account.
        File.WriteAllBytes(justWritten, [1, 2, 3]);
        var live = new Mp4Writer(new Mp4WriterSettings(64, 64, 30, 0, 0, 200_000, 1) { OutputDirectory = writing });
        try
        {
            live.CommitFrame(new byte[64 * 64 * 4], 0);
            Until(app, () => File.Exists(live.PartialPath), "the live recording's file");
            // Gives the live file the same write time as the crashed one, so its age cannot be
            // what spares it.
            File.SetLastWriteTime(live.PartialPath, stamp);
            app.Reload();

            Assert.False(File.Exists(crashed));
            Assert.True(File.Exists(justWritten));
            Assert.True(File.Exists(live.PartialPath));
            var recovered = app.Library.CategoryClassList.Single(c => c.CategoryDirectoryName == RecoveredAnswers.CategoryFolder);
            var video = recovered.SubCategoryClassList.Single().SubCategoryClassVideoList.Single();
            Assert.Equal("Recovered_answer_2026_12_23_21_05_09.mp4", video.VideoName);
            Assert.Contains("#### Recovered answer: " + video.VideoPath, app.App.Host.LogLines);
        }
        finally
        {
            // Ends the live recording even when an assertion failed, and gives up after 20 seconds
            // instead of hanging the run.
            await live.FinishWriting().WaitAsync(TimeSpan.FromSeconds(20));
        }

        OpenAnswer(app, RecoveredAnswers.CategoryFolder);
        var player = app.Library._videoPlayer;
        // The file was cut at 70 % of its bytes, not of its time, so its length is only known to
        // lie within a range.
        Assert.InRange(player.Duration, 2, LibraryMedia.Seconds);
        app.H.Click(LibraryControls + "/PlayPauseButton");
        Until(app, () => player.Time > 1, "the recovered answer to play");
        app.H.Click(VideoPlayerScreen + "Back");
        var row = app.Library.SubCategoryVideoContentParent.Children.Single(r => r.ActiveSelf);
        app.App.Host.Advance(1.0 / 60);
        var toggle = row.GetChild(1).GetComponent<UIElement>()!.Rect;
        app.H.ClickAt(new Vector2(toggle.CenterX, toggle.CenterY));
        app.H.Click(PracticeInterview_MultiDeleteButton);
        // The row's name is the path of its file.
        Assert.False(File.Exists(row.Name));
    }
}
