/*
 * Keeps one app running while its server process goes away and comes back, and checks that an
 * answer uploaded in between arrives whole. PracticeDriver takes the window from sign-up to the
 * questions, the server is stopped, and the answer is recorded and queued. After the restart the
 * test compares three things: the local recording, the job file in the uploads folder and the
 * object that StoredAsync downloads from the server. The server must stay up until the questions
 * have arrived, so that the upload is what meets the outage.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Zelvora.App.Core;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Scenes.Practice;
using Zelvora.EndToEnd.Harness;
using Zelvora.EndToEnd.Practice;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;
using static Zelvora.App.Scenes.MainMenu.Dashboard.PermissionWindowsTemplate;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.EndToEnd.Uploads;

/// <summary>
/// In the real window against a server in its own process: the interview opened, the server stopped, an answer
/// recorded and uploaded, which waits; the server started again, and the answer goes up by itself.
/// </summary>
[Collection(DisplayCollection.Name)]
public class OfflineUploadWindowTests(TestDisplay display)
{
    private const string Password = "Tr0ub4dor&3-horse";
    private const string Interview = "Common Interview Questions";

    [Fact]
    public async Task An_answer_recorded_while_the_server_is_down_is_uploaded_once_it_is_back()
    {
        var data = Directory.CreateTempSubdirectory("zelvora-e2e-server-").FullName;
        using var server = new ServerProcess(data);
        server.Start();
        using var app = new DesktopApp(display, "--server", server.ApiAddress);
        var user = new PracticeDriver(app, "offline-upload");
        app.WaitForWindow();

        user.SignUpAndSignIn("Otto Offline", $"otto.{Guid.NewGuid():N}@example.org", Password, skipBasics: true);
        user.TapUntilShown(BottomButton(1), PracticeInterviewButton);
        user.TapUntilShown(PracticeInterviewButton, InstructionProceedButton);
        // A new account on a fresh device has no permissions yet, so the microphone prompt is
        // certain to come here.
        user.TapUntilShown(InstructionProceedButton, AllowMicrophoneName);
        PracticeWindowTests.GrantThroughConsent(user, AllowMicrophoneName, "microphone");
        PracticeWindowTests.GrantThroughConsent(user, AllowCameraName, "camera");
        user.WaitScene(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        user.Shown(SelectionScreens.CategoryName);
        user.Choose(SelectionScreens.CategoryName, "General");
        user.Shown(SelectionScreens.InterviewName);
        user.Choose(SelectionScreens.InterviewName, Interview);
        user.TapUntilShown(SelectionScreens.GoName, SelectionScreens.StartName);
        // The questions must be in the app before the stop below, or the interview could not
        // start.
        user.TapUntil(SelectionScreens.StartName, () => app.Log.Contains("#### GET QUESTION RESPONSE: "), "the questions");

        server.Stop();
        user.TapUntilShown(PreflightScreen.SkipName, QuestionScreenTemplate.QuestionTextName);
        user.Shown(QuestionScreenTemplate.SkipName);
        Thread.Sleep(1500);
        user.TapUntil(QuestionScreenTemplate.SkipName, () => app.Log.Contains("#### StopRecording"), "the answer to stop");
        user.Shown(ReviewScreenTemplate.UploadName);
        // The transfer's own retries run out first; then the pop-up closes and the answer waits in the queue.
        user.TapUntil(ReviewScreenTemplate.UploadName, () => user.App.Inspect().OnScreen.Any(e => e.Name == "UploadingPopUp"), "the upload pop-up");
        user.WaitGone("UploadingPopUp");
        // This state shows that the failed transfer was queued and not dropped, which the rest of
        // the test builds on.
        Assert.Equal("Waiting to upload", user.Text(UploadStateLine.LineName));
        user.Shot("waiting-without-server");

        server.Start();
        // No tap triggers this upload; the queue has to notice the server by itself.
        app.Until(() => user.Text(UploadStateLine.LineName) == "Uploaded" ? "" : null, "the answer uploaded by itself");
        user.Shot("uploaded-after-server-came-back");

        // The folder is named after the interview with underscores for spaces, here
        // Common_Interview_Questions. Single also fails if the retries left a second recording.
        var local = Assert.Single(Directory.GetFiles(Path.Combine(user.DataHome, "Practice_Interview", "General", Interview.Replace(' ', '_')), "*.mp4"));
        // The job file stays after the upload and is the test's source for the stored object's
        // name. A second file would mean that the answer was queued twice.
        var job = Assert.Single(Directory.GetFiles(Path.Combine(user.DataHome, "uploads"), "*.json"));
        using var record = JsonDocument.Parse(await File.ReadAllTextAsync(job));
        var objectName = record.RootElement.GetProperty("Files")[0].GetProperty("ObjectName").GetString()!;
        // The upload has a second half, a report to the server after the file, and this flag tells
        // that it went through as well.
        Assert.True(record.RootElement.GetProperty("FollowUp").GetProperty("Done").GetBoolean(), "the report was not taken");
        // Comparing every byte catches a transfer that was cut or resumed at the wrong place,
        // which the "Uploaded" line would not reveal.
        Assert.Equal(await File.ReadAllBytesAsync(local), await StoredAsync(user, server, objectName));
        server.Stop();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Downloads the object as the signed-in user, with the token that the app saved in its
    /// preferences.
    /// </summary>
    private static async Task<byte[]> StoredAsync(PracticeDriver user, ServerProcess server, string objectName)
    {
        using var prefs = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(user.ConfigHome, "preferences.json")));
        // The preference holds the sign-in reply as a string of JSON inside the JSON file, hence
        // the second parse on the next line.
        var signIn = prefs.RootElement.GetProperty(ZLV_Backend.MANUAL_LOGIN_KEY).GetString()!;
        var token = JsonDocument.Parse(signIn).RootElement.GetProperty("data").GetProperty("token").GetString();
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // The folder and name are escaped into a single path segment, so a slash becomes %2F;
        // alt=media asks for the content and not the object's metadata.
        return await http.GetByteArrayAsync($"{server.Address}v0/b/zelvora/o/{Uri.EscapeDataString(FirebaseStorageManager.RecordingsFolder + objectName)}?alt=media");
    }
}
