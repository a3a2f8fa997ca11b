/*
 * Follows one recorded answer from its player screen to its feedback panel and on to its deletion.
 * The recording holds a steady tone, so the panel must give its length but report no speech, and
 * the figures must be cached on disk. Deleting the answer from the list must then remove both the
 * recording and that cache file.
 */
using Zelvora.App.Interview.Feedback;
using Zelvora.Platform.SpeechAnalysis;
using static Zelvora.App.Scenes.MainMenu.Library.LibraryNames;

namespace Zelvora.App.Tests.Library;

/// <summary>The feedback control of the library's player screen, on a recording with a steady tone and no speech.</summary>
public sealed class LibraryFeedbackTests
{
    private const string Answer = "Practice_Interview/General/Lead/Tell_us_about_yourselfOct_19_18_42_48.mp4";

    [Fact]
    public void The_player_screen_opens_the_answers_feedback_and_deleting_the_answer_takes_its_feedback_too()
    {
        using var app = new LibraryApp();
        // Written apart from the constructor, whose files hold three bytes and cannot be played;
        // the reload lets the library list it.
        app.Write(Answer, LibraryMedia.Answer());
        app.Reload();
        LibraryPlayerTests.OpenAnswer(app, "General");
        // Kept now because it is needed after the answer has been deleted.
        string path = app.Library.VideoPath;

        app.H.Click(FeedbackButton);
        var panel = app.Library.AnswerFeedbackPanel!;
        LibraryPlayerTests.Until(app, () => panel.Shown != null, "the feedback", 30);

        // One steady tone is not speech: the figures say so instead of inventing a pace.
        Assert.Equal(LibraryMedia.Seconds, panel.Shown!.AnswerSeconds, 0.2);
        Assert.Equal(0, panel.Shown.SpeakingSeconds);
        Assert.Equal("Pace: no speech was heard", app.H.TextOf("FeedbackPace"));
        Assert.Equal("Loudness: no speech was heard", app.H.TextOf("FeedbackLoudness"));
        Assert.True(File.Exists(AnswerFeedback.CachePath(path)));
        Assert.Empty(app.H.LayoutProblems());

        app.H.Click(FeedbackPanel.CloseName);
        app.H.Click(VideoPlayerScreen + "Back");
        var row = app.Library.SubCategoryVideoContentParent.Children.Single(r => r.ActiveSelf);
        // The rows need one frame of layout before a rectangle read from them is where the click
        // should land.
        app.App.Host.Advance(1.0 / 60);
        var select = row.GetChild(1).GetComponent<Zelvora.Engine.UI.UIElement>()!;
        app.H.ClickAt(new System.Numerics.Vector2(select.Rect.CenterX, select.Rect.CenterY));
        app.H.Click(PracticeInterview_MultiDeleteButton);
        app.App.Host.Advance(0.1);
        Assert.False(File.Exists(path));
        // The cache path is derived from the recording's path, so it can still be worked out once
        // that file is gone.
        Assert.False(File.Exists(AnswerFeedback.CachePath(path)));
    }
}
