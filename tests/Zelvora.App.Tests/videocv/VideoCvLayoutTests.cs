/*
 * Walks one run of the scene through its question, review, form and upload screens and asks the
 * harness for layout problems at each stop. The screens are visited in the order a user meets
 * them, since the review needs a finished recording and the form is opened from the review. The
 * whole walk runs twice, once for each window size.
 */
using Zelvora.App.Scenes.VideoCv;

namespace Zelvora.App.Tests.VideoCV;

/// <summary>Every screen of the scene laid out without overlap or clipping, at the default window and at full size.</summary>
public sealed class VideoCvLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public async Task Question_review_form_and_upload_screens_lay_out_cleanly(int width, int height)
    {
        using var app = new VideoCvApp();
        // Set before the scene opens, so every screen is laid out at this size from its first
        // frame.
        app.Host.Engine.Screen.Width = width;
        app.Host.Engine.Screen.Height = height;

        app.Open();
        double opened = app.UntilQuestionScreen();
        await app.RecordingAsync();
        // 50 s falls within the second question's answering time, so its countdown is part of the
        // checked layout.
        app.At(opened, 50);
        Assert.Equal("Question 2 of 3", app.H.TextOf(CvQuestionScreen.NumberName));
        Assert.Empty(app.H.LayoutProblems());

        app.At(opened, 135);
        await app.UntilReviewAsync();
        Assert.Empty(app.H.LayoutProblems());

        app.H.Click(CvReviewScreen.FormName);
        app.Host.AdvanceUntil(() => app.H.IsShown(CareerFormScreen.ScreenName), 5, "the form");
        app.Host.Advance(3.5);
        Assert.Empty(app.H.LayoutProblems());
        // The last section can be reached with the wheel.
        for (int i = 0; i < 40; i++) app.H.Scroll(CareerFormScreen.ScrollName, -1);
        Assert.True(app.H.Element(CareerFormScreen.PickName).Rect.Bottom <= app.H.Element(CareerFormScreen.ScrollName).Rect.Bottom);
        Assert.Empty(app.H.LayoutProblems());

        app.H.Click(CareerFormScreen.CancelName);
        // The pop-up is switched on directly, so its layout is checked without running an upload.
        app.Manager.UploadingPopUp.SetActive(true);
        app.Host.Advance(0.1);
        Assert.Empty(app.H.LayoutProblems());
    }
}
