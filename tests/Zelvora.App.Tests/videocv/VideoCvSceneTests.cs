/*
 * Covers how the video CV scene is entered, restarted, reviewed and left, mostly through a
 * VideoCvApp that each test creates and disposes. The tests drive a manual clock with Advance, At
 * and the Until helpers, then read screens, banners and counted log lines. Work done by real tools
 * or devices, such as the camera, video preparation and feedback, is awaited with a time limit
 * instead. The thumbnail test also decodes the written picture and judges its pixels with the
 * helpers at the end of the class.
 */
using Zelvora.App.Core;
using Zelvora.App.Scenes.VideoCv;
using Zelvora.App.Tests.Fixtures;
using Zelvora.App.VideoCV;
using Zelvora.Engine.UI;
using Zelvora.Platform.Video;
using Zelvora.Testing;
using static Zelvora.App.Scenes.VideoCv.CvReviewScreen;

namespace Zelvora.App.Tests.VideoCV;

/// <summary>The scene's ways in and out: the questions resource, starting over, the review and the watchdog.</summary>
public sealed class VideoCvSceneTests
{
    [Fact]
    public async Task Two_attempts_leave_two_files_named_by_their_times()
    {
        using var app = new VideoCvApp();
        await app.RecordAsync();
        var first = app.Manager.SavedVideoPath;

        // Retry leads back to the questions, so a second full run to 135 s is needed before there
        // is another file to compare.
        app.H.Click(RetryName);
        app.Host.Advance(0.1);
        Assert.False(app.Manager.VideoPlayerScreen.ActiveSelf);
        double opened = app.UntilQuestionScreen();
        await app.RecordingAsync();
        app.At(opened, 135);
        await app.UntilReviewAsync();
        var second = app.Manager.SavedVideoPath;

        Assert.NotEqual(first, second);
        Assert.True(File.Exists(first));
        Assert.True(File.Exists(second));
        // The count is taken from the folder, so a stray third recording would fail the test as
        // surely as an overwritten first one.
        Assert.Equal(2, Directory.GetFiles(app.Manager.InterviewVideoPath, "Video_*.mp4").Length);
    }

    [Fact]
    public void A_resource_that_says_false_shows_its_message_and_starts_the_scene_over()
    {
        using var app = new VideoCvApp(questions: """{"result":"false","message":"The video CV questions are being updated."}""");
        app.Open();
        var firstController = app.Manager;
        app.Host.Advance(0.6);
        Assert.Equal("The video CV questions are being updated.", app.Banner);

        // 1.7 s after opening, the scene has the same name but another controller object, which
        // tells a real reload from a message that merely closed.
        app.Host.Advance(1.1);
        Assert.NotSame(firstController, app.Manager);
        Assert.Equal(ZLV_Backend.CREATE_VIDEO_CV_SCENE, app.H.ActiveScene);
        app.Host.Advance(2.4);
        // By 4.1 s three replies have been logged, so the scene goes on starting over and does not
        // stop after one retry.
        Assert.Equal(3, app.Count("#### GET QUESTION RESPONSE: "));
        Assert.False(app.Manager.QuestionScreen.ActiveSelf);
        Assert.Equal(0, app.Count(VideoCvApp.RecordingStarted));
    }

    /// <summary>
    /// The first reply carries two questions where the packaged resource has three, and the last is
    /// not JSON at all. Whatever the defect, the loading screen must go and the panel with a way
    /// home must appear.
    /// </summary>
    [Theory]
    [InlineData("""{"result":"true","data":{"total_questions":"2","question":[{"question":"One?"},{"question":"Two?"}]}}""")]
    [InlineData("""{"result":"true","data":{"total_questions":"3","question":[{"question":"One?"},{"question":""},{"question":"Three?"}]}}""")]
    [InlineData("not a question reply")]
    public void A_resource_this_build_cannot_use_leaves_a_way_home_instead_of_a_busy_screen(string questions)
    {
        using var app = new VideoCvApp(questions: questions);
        app.Open();
        app.Host.Advance(2);

        Assert.False(app.Manager.LoadingScreen.ActiveSelf);
        Assert.True(app.H.IsShown(VideoCvScene.NoQuestionsName));
        Assert.False(app.Manager.QuestionScreen.ActiveSelf);
        app.H.Click(VideoCvScene.NoQuestionsHomeName);
        app.Host.Advance(0.1);
        Assert.Equal(ZLV_Backend.MAIN_MENU_SCENE_NEW, app.H.ActiveScene);
    }

    [Fact]
    public void Loaded_without_the_long_lived_services_the_scene_leaves_for_the_main_menu()
    {
        // A bare AppHost is used instead of VideoCvApp, so the scene loads without the services
        // that VideoCvApp sets up.
        using var host = new AppHost();
        var seen = new List<string>();
        host.Harness.Register(ZLV_Backend.MAIN_MENU_SCENE_NEW, _ => seen.Add(ZLV_Backend.MAIN_MENU_SCENE_NEW));
        host.Load(ZLV_Backend.CREATE_VIDEO_CV_SCENE);
        host.Advance(0.1);

        Assert.Equal([ZLV_Backend.MAIN_MENU_SCENE_NEW], seen);
        Assert.Equal(ZLV_Backend.MAIN_MENU_SCENE_NEW, host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public async Task The_review_plays_full_screen_or_in_its_frame_and_the_back_key_goes_home()
    {
        using var app = new VideoCvApp();
        await app.RecordAsync();
        // Preparation runs in real time, so it is awaited before the first picture and the play
        // buttons are tested.
        await app.H.AdvanceUntilAsync(() => app.Manager.IsPreparedAlready, TimeSpan.FromSeconds(10), "the video's first picture");
        Assert.True(app.Manager.VideoFrame.Enabled);
        Assert.Equal(1, app.Count("#### Prepare completed"));
        Assert.True(app.H.IsShown(UploadName));

        app.H.Click(PlayBackName);
        Assert.Equal(InterviewManagerNew.ReplayLabel, app.H.TextOf(PlayBackName));
        var fullScreen = FullScreenVideoPlayer.Of(app.Host.Engine);
        Assert.True(fullScreen.IsShowing);
        // With the player showing, back closes only the player and the scene stays. The same key
        // at the end of the test, with no player open, goes to the main menu.
        app.H.PressBack();
        Assert.False(fullScreen.IsShowing);
        Assert.Equal(ZLV_Backend.CREATE_VIDEO_CV_SCENE, app.H.ActiveScene);

        app.H.Click(PlayHereName);
        await app.H.AdvanceUntilAsync(() => app.Manager._videoPlayer.IsPlaying, TimeSpan.FromSeconds(10), "the video playing in its frame");
        Assert.Equal(InterviewManagerNew.ReplayLabel, app.H.TextOf(PlayBackName));
        // Called directly so the test need not play the recording to its end; it must turn the
        // button's label from replay back to review.
        app.Manager.VideoFinished();
        Assert.Equal(InterviewManagerNew.ReviewLabel, app.H.TextOf(PlayBackName));

        app.H.PressBack();
        app.Host.Advance(0.1);
        Assert.Equal(ZLV_Backend.MAIN_MENU_SCENE_NEW, app.H.ActiveScene);
    }

    [Fact]
    public async Task The_review_opens_the_video_s_feedback_measured_from_the_saved_file_and_kept_beside_it()
    {
        using var app = new VideoCvApp();
        await app.RecordAsync();

        app.H.Click(FeedbackName);
        var panel = app.Manager.AnswerFeedbackPanel!;
        Assert.True(app.H.IsShown(Zelvora.App.Interview.Feedback.FeedbackPanel.PanelName));
        // The wait also ends when the panel reports a failure, so a failed analysis is seen at
        // once and not only after 30 s.
        await app.H.AdvanceUntilAsync(() => panel.Shown != null || app.H.TextOf(Zelvora.App.Interview.Feedback.FeedbackPanel.StatusName).StartsWith("The answer could not", StringComparison.Ordinal),
            TimeSpan.FromSeconds(30), "the feedback");

        // On failure the panel's own status text becomes the test's message.
        var feedback = panel.Shown ?? throw new Xunit.Sdk.XunitException(app.H.TextOf(Zelvora.App.Interview.Feedback.FeedbackPanel.StatusName));
        Assert.True(File.Exists(Zelvora.Platform.SpeechAnalysis.AnswerFeedback.CachePath(app.Manager.SavedVideoPath)));
        Assert.Equal(Zelvora.App.Scenes.VideoCv.CvReviewScreen.ScreenName, app.Manager.VideoPlayerScreen.Name);
        // The recording stops at 135 s, so 140 leaves a small margin above it, while 0.5 rules out
        // a measurement of almost nothing.
        Assert.InRange(feedback.AnswerSeconds, 0.5, 140);
        Assert.Empty(app.H.LayoutProblems());
    }

    [Fact]
    public void The_watchdog_gives_back_a_lost_link_to_the_review_screen()
    {
        using var app = new VideoCvApp();
        app.Open();
        // Kept before the link is cut, because the watchdog must return this very object and not a
        // new screen.
        var screen = app.Manager.VideoPlayerScreen;

        app.Manager.VideoPlayerScreen = null!;
        // One frame at 60 frames a second is enough for the watchdog to act.
        app.Host.Advance(1.0 / 60);

        Assert.Same(screen, app.Manager.VideoPlayerScreen);
        Assert.Equal(1, app.Count("## ShowVideoScreen not found test"));
        // Half a second more without another log line shows that the watchdog reports a loss once,
        // not on every frame.
        app.Host.Advance(0.5);
        Assert.Equal(1, app.Count("## ShowVideoScreen not found test"));
    }

    [Fact]
    public async Task The_thumbnail_is_the_whole_screen_with_the_first_question_over_the_live_preview()
    {
        using var app = new VideoCvApp(withScreen: true);
        app.Open();
        double opened = app.UntilQuestionScreen();
        // The camera delivers in real time while the manual clock races ahead: wait for its first real picture.
        for (int i = 0; i < 1000 && (app.Manager.CameraAsBackgroundInstance.cam?.Width ?? 0) < 100; i++) await Task.Delay(10);
        // 3.9 s and 4.1 s bracket the moment the thumbnail is taken: the path must change between
        // them.
        app.At(opened, 3.9);
        Assert.Equal("", app.Manager.VideoThumbPath);
        app.At(opened, 4.1);

        var path = app.Manager.VideoThumbPath;
        Assert.Equal(Path.Combine(app.Host.Engine.Folders.Cache, InterviewManagerNew.ThumbnailFileName), path);
        var (width, height, rgb) = Decode(path);
        Assert.Equal((540, 960), (width, height));

        // The question card: the navy veil over the picture, the question's text in off-white on it.
        var card = Region(app, "QuestionCard");
        // The text's box lies on the card, so the two are measured separately, each against the
        // colour expected in it.
        var text = Region(app, CvQuestionScreen.QuestionTextName);
        // Letters cover only part of their box, so a tenth of its pixels is enough. The veil must
        // fill over a third of the card, which leaves room for text and for picture showing
        // through.
        Assert.True(Count(rgb, width, text, IsOffWhite) > text.Area / 10, "the question's text on the card");
        Assert.True(Count(rgb, width, card, IsNavyish) > card.Area / 3, "the card's veil");
        // Between the card and the countdown the camera's picture shows: its moving pattern, or the whole-frame white
        // of its sync flash (a tenth of every two seconds), never the screen's own navy or the background's off-white.
        var below = new Box(card.X0, card.Y1 + 80, card.X1, card.Y1 + 200);
        // A plain fill gives one colour and soft edges add a few, so more than 20 different
        // colours means a real picture.
        bool pattern = Colours(rgb, width, below) > 20;
        // A flash counts only if each pixel in the strip is pure white; off-white such as (250,
        // 250, 248) does not pass.
        bool flash = Count(rgb, width, below, (r, g, b) => r == 255 && g == 255 && b == 255) == below.Area;
        Assert.True(pattern || flash, "the live preview under the card");
        Assert.Equal(VideoCvTexts.Questions[0], app.H.TextOf(CvQuestionScreen.QuestionTextName));
    }

    /// <summary>
    /// X1 and Y1 are exclusive, as in the loops that scan a box, so Area equals the number of
    /// pixels visited: (2, 3, 5, 7) has 3 × 4 = 12.
    /// </summary>
    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public int Area => (X1 - X0) * (Y1 - Y0);
    }

    // A control's rectangle (canvas units) in the 540 × 960 screen's pixels.
    private static Box Region(VideoCvApp app, string name)
    {
        var r = app.H.Element(name).Rect;
        // One factor serves both axes, so the canvas must have the screen's proportions. If the
        // canvas were 1080 wide, the factor would be 0.5 and a control from 100 to 300 would give
        // 52 to 148. The 2 pixels taken off each side keep blended edges out of the counts.
        float s = 540f / CanvasViewport.Width;
        return new Box((int)(r.X * s) + 2, (int)(r.Y * s) + 2, (int)(r.Right * s) - 2, (int)(r.Bottom * s) - 2);
    }

    private static bool IsOffWhite(byte r, byte g, byte b) => r > 220 && g > 220 && b > 220;

    /// <summary>
    /// Blue must be strictly the strongest and red below 90: (20, 30, 60) passes, while black and
    /// any grey fail because their channels are equal.
    /// </summary>
    private static bool IsNavyish(byte r, byte g, byte b) => b > r && b > g && r < 90;

    /// <summary>
    /// Counts the box's pixels that pass the test. The box must lie inside the picture, as nothing
    /// clips it here.
    /// </summary>
    private static int Count(byte[] rgb, int width, Box box, Func<byte, byte, byte, bool> test)
    {
        int n = 0;
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
            {
                // Rows follow each other without padding, three bytes to a pixel: at width 540,
                // the pixel x = 2, y = 1 starts at (540 + 2) × 3 = 1626.
                int i = ((y * width) + x) * 3;
                if (test(rgb[i], rgb[i + 1], rgb[i + 2])) n++;
            }
        return n;
    }

    private static int Colours(byte[] rgb, int width, Box box)
    {
        var seen = new HashSet<int>();
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
            {
                int i = ((y * width) + x) * 3;
                // The three bytes are packed into one number so the set can compare whole colours:
                // (1, 2, 3) becomes 0x010203, and no two colours share a number.
                seen.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
            }
        return seen.Count;
    }

    // Decoded by ffmpeg, which knows nothing of how the picture was written.
    private static (int Width, int Height, byte[] Rgb) Decode(string png)
    {
        // Prints one line of comma-separated values, such as "540,960,rgb24", which is split into
        // the three parts used below.
        var probe = ToolRun.Bytes("ffprobe", "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,pix_fmt", "-of", "csv=p=0", png);
        var parts = System.Text.Encoding.UTF8.GetString(probe).Trim().Split(',');
        // The file must hold plain RGB without alpha, so the raw output below carries its pixel
        // values without a change of format.
        Assert.Equal("rgb24", parts[2]);
        // The raw bytes have no header, so the size has to travel with them: a 540 × 960 picture
        // gives 540 × 960 × 3 = 1,555,200 bytes.
        return (int.Parse(parts[0]), int.Parse(parts[1]), ToolRun.Bytes("ffmpeg", "-v", "error", "-i", png, "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1"));
    }
}
