/*
 * Runs the app twice over the same user data: once with the server up, to sign in and open an
 * interview, and once with it stopped, to practise that interview from what the device kept.
 * PracticeDriver wraps each DesktopApp, and OpenInterview takes both runs along the same path from
 * the dashboard to the first question. The answer recorded in the second run must show as waiting,
 * then as uploaded after the server is started again on the same data folder. The first run has to
 * finish before the server stops, since it is what fills the device's copy.
 */
using Zelvora.App.Core;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Scenes.Practice;
using Zelvora.EndToEnd.Accounts;
using Zelvora.EndToEnd.Harness;
using Zelvora.EndToEnd.Practice;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;
using static Zelvora.App.Scenes.MainMenu.Dashboard.PermissionWindowsTemplate;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.EndToEnd.Uploads;

/// <summary>
/// A user signed in on this device opens the app while its configured server is down: the dashboard opens from
/// what the device keeps, an interview opened before is practised, the answer waits, and goes up once the server
/// is started.
/// </summary>
[Collection(DisplayCollection.Name)]
public class OfflineStartWindowTests(TestDisplay display)
{
    private const string Password = "Tr0ub4dor&3-horse";
    private const string Interview = "Common Interview Questions";

    [Fact]
    public void A_start_with_the_server_down_reaches_practice_and_the_answer_goes_up_when_the_server_does()
    {
        var data = Directory.CreateTempSubdirectory("zelvora-e2e-server-").FullName;
        using var server = new ServerProcess(data);
        server.Start();
        // Both runs get the same server's address, and it must still hold after the restart for
        // the waiting answer to arrive.
        using var online = new DesktopApp(display, "--server", server.ApiAddress);
        var first = new PracticeDriver(online, "offline-start-online");
        online.WaitForWindow();
        first.SignUpAndSignIn("Olga Offline", $"olga.{Guid.NewGuid():N}@example.org", Password, skipBasics: true);
        OpenInterview(first);
        // Ends the first run cleanly before the second one takes over its data.
        Assert.Equal(0, online.Terminate());

        server.Stop();
        using var offline = new DesktopApp(display, online, "--server", server.ApiAddress);
        var user = new PracticeDriver(offline, "offline-start");
        offline.WaitForWindow();
        // The details kept from the last run stand in for the server's.
        offline.WaitForText("Welcome Olga Offline");
        user.Shown(BottomButton(1));
        // The log line proves that the app took its offline path, which a dashboard on the screen
        // would not show by itself.
        Assert.Contains(SplashScreenManager.OfflineStartLabel, offline.Log);
        Thread.Sleep(2500);
        user.Shot("dashboard-without-server");

        OpenInterview(user);
        user.TapUntilShown(PreflightScreen.SkipName, QuestionScreenTemplate.QuestionTextName);
        // With the server stopped, this text can only come from the copy kept by the first run.
        Assert.Equal("Tell us about yourself.", user.Shown(QuestionScreenTemplate.QuestionTextName, e => e.Text is { Length: > 0 }).Text);
        user.Shown(QuestionScreenTemplate.SkipName);
        // Lets the recording gain some length before it is stopped.
        Thread.Sleep(1500);
        user.TapUntil(QuestionScreenTemplate.SkipName, () => offline.Log.Contains("#### StopRecording"), "the answer to stop");
        user.Shown(ReviewScreenTemplate.UploadName);
        user.TapUntil(ReviewScreenTemplate.UploadName, () => offline.Inspect().OnScreen.Any(e => e.Name == "UploadingPopUp"), "the upload pop-up");
        user.WaitGone("UploadingPopUp");
        Assert.Equal("Waiting to upload", user.Text(UploadStateLine.LineName));
        user.Shot("answer-waiting");

        server.Start();
        // Nothing is tapped after the server returns, so the line changes only if the app tries
        // again by itself; the longer patience leaves time for that.
        offline.Until(() => user.Text(UploadStateLine.LineName) == "Uploaded" ? "" : null, "the answer uploaded by itself", patience: TimeSpan.FromSeconds(90));
        user.Shot("answer-uploaded");
        // The server is stopped before its data folder is deleted from under it.
        server.Stop();
        Directory.Delete(data, recursive: true);
    }

    // From the dashboard to the interview's first question; the questions come from the server or the device's copy.
    private static void OpenInterview(PracticeDriver user)
    {
        var app = user.App;
        user.TapUntilShown(BottomButton(1), PracticeInterviewButton);
        user.TapUntilShown(PracticeInterviewButton, InstructionProceedButton);
        // Either outcome ends the wait, because a run whose permissions were granted earlier goes
        // straight to the practice scene. Both checks read one snapshot of the tree, so they
        // cannot disagree about the moment.
        user.TapUntil(InstructionProceedButton, () => app.Inspect() is var tree && (tree.Scene == ZLV_Backend.PRACTICE_INTERVIEW_SCENE || tree.OnScreen.Any(e => e.Name == AllowMicrophoneName)), "the permissions or the practice");
        if (app.Inspect().OnScreen.Any(e => e.Name == AllowMicrophoneName))
        {
            PracticeWindowTests.GrantThroughConsent(user, AllowMicrophoneName, "microphone");
            PracticeWindowTests.GrantThroughConsent(user, AllowCameraName, "camera");
        }
        user.WaitScene(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        user.Shown(SelectionScreens.CategoryName);
        user.Choose(SelectionScreens.CategoryName, "General");
        user.Shown(SelectionScreens.InterviewName);
        user.Choose(SelectionScreens.InterviewName, Interview);
        user.TapUntilShown(SelectionScreens.GoName, SelectionScreens.StartName);
        // Counts the replies logged before the tap, so an older one cannot end the wait. Split
        // gives one piece more than there are replies: with one logged already the count is 2, and
        // the wait ends at 3.
        var replies = app.Log.Split("#### GET QUESTION RESPONSE: ").Length;
        user.TapUntil(SelectionScreens.StartName, () => app.Log.Split("#### GET QUESTION RESPONSE: ").Length > replies, "the questions");
    }
}
