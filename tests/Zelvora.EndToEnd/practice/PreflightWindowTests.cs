/*
 * Takes a new user through the sound and picture check that precedes the first question, then
 * records a short answer and opens its feedback panel. The route to the check is the same as in
 * PracticeWindowTests, whose GrantThroughConsent is reused, but here the check is run instead of
 * skipped. The expected verdicts and the length of the pause depend on what the synthetic camera
 * and microphone play, so changing those devices can break the assertions.
 */
using Zelvora.App.Core;
using Zelvora.App.Interview.Feedback;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Scenes.Practice;
using Zelvora.EndToEnd.Harness;
using Zelvora.Platform.SpeechAnalysis;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;
using static Zelvora.App.Scenes.MainMenu.Dashboard.PermissionWindowsTemplate;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.EndToEnd.Practice;

/// <summary>
/// The set-up check before the first question and the feedback on the answer, in the real window on the synthetic
/// camera and microphone: the check finds the sound clear and in step, and the feedback is measured on the machine.
/// </summary>
[Collection(DisplayCollection.Name)]
public class PreflightWindowTests(TestDisplay display)
{
    [Fact]
    public void The_check_comes_before_the_first_question_and_the_answer_gets_its_feedback_with_the_loudness_chart()
    {
        using var app = new DesktopApp(display);
        // The prefix goes in front of the driver's own count, as in "preflight-01-intro", and
        // keeps these screenshots apart from the ones named with the default prefix.
        var user = new PracticeDriver(app, "preflight");
        app.WaitForWindow();

        user.SignUpAndSignIn("Pete Preflight", $"pete.{Guid.NewGuid():N}@example.org", "Tr0ub4dor&3-horse", skipBasics: true);
        user.TapUntilShown(BottomButton(1), PracticeInterviewButton);
        user.TapUntilShown(PracticeInterviewButton, InstructionProceedButton);
        user.TapUntilShown(InstructionProceedButton, AllowMicrophoneName);
        PracticeWindowTests.GrantThroughConsent(user, AllowMicrophoneName, "microphone");
        PracticeWindowTests.GrantThroughConsent(user, AllowCameraName, "camera");
        user.WaitScene(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        user.Choose(SelectionScreens.CategoryName, "General");
        user.Shown(SelectionScreens.InterviewName);
        user.Choose(SelectionScreens.InterviewName, "Common Interview Questions");
        user.TapUntilShown(SelectionScreens.GoName, SelectionScreens.StartName);
        user.TapUntil(SelectionScreens.StartName, () => app.Log.Contains("#### GET QUESTION RESPONSE: "), "the questions");

        user.Shown(PreflightScreen.ScreenName);
        user.Shown(PreflightScreen.GuideName);
        // The meter's text has to begin with its label before the screenshot is taken, so the
        // picture shows a live reading.
        app.Until(() => user.Text(PreflightScreen.LevelTextName).StartsWith("Microphone: ", StringComparison.Ordinal) ? "" : null, "the level meter");
        user.Shot("preflight");
        // Waiting for "Checking" proves that the tap started the check; the results are awaited
        // separately below.
        user.TapUntil(PreflightScreen.CheckName, () => user.Text(PreflightScreen.StatusName).StartsWith("Checking", StringComparison.Ordinal), "the sound check to start");
        // Result rows are named by a base name plus an index: row 0 holds the verdict on the
        // sound, row 1 the one on sound and picture being in step. A row can be on screen while
        // still empty, hence the wait for text.
        user.Shown(PreflightScreen.ResultName + 0, e => e.Text is { Length: > 0 });
        Assert.Equal(SoundCheck.ClearMessage, user.Text(PreflightScreen.ResultName + 0));
        Assert.StartsWith("Sound and picture are in step", user.Text(PreflightScreen.ResultName + 1));
        user.Shot("preflight-checked");
        user.TapUntilShown(PreflightScreen.ContinueName, QuestionScreenTemplate.QuestionTextName);

        user.Shown(QuestionScreenTemplate.SkipName);
        // The answer must last long enough to contain the pause of one to two seconds that is
        // asserted below.
        Thread.Sleep(4000);
        user.TapUntil(QuestionScreenTemplate.SkipName, () => app.Log.Contains("#### StopRecording"), "the answer to stop");
        user.Shown(ReviewScreenTemplate.FeedbackName);
        user.Shot("review");
        user.TapUntilShown(ReviewScreenTemplate.FeedbackName, FeedbackPanel.PanelName);
        user.Shown(FeedbackPanel.ChartName);
        Assert.StartsWith("Speaking time: ", user.Text("FeedbackSpeaking"));
        // The prefix stops after the decimal point, so "Longest pause: 1.2" passes while 0.9 or
        // 2.0 fails. The two lines around it pin only their labels.
        Assert.StartsWith("Longest pause: 1.", user.Text("FeedbackPauses"));
        Assert.StartsWith("Pace: ", user.Text("FeedbackPace"));
        user.Shot("feedback");

        var answers = Directory.GetFiles(Path.Combine(user.DataHome, "Practice_Interview", "General", "Common_Interview_Questions"));
        // The feedback is also written to disk in the interview's folder, in a file whose name
        // ends in .feedback.json.
        Assert.Contains(answers, a => a.EndsWith(".feedback.json", StringComparison.Ordinal));
        user.TapUntil(FeedbackPanel.CloseName, () => app.Inspect().OnScreen.All(e => e.Name != FeedbackPanel.PanelName), "the panel to close");
    }
}
