/*
 * Drives the desktop app through one practice interview as a newly registered user, then checks
 * that the recording on disk matches, byte for byte, what the embedded server hands back.
 * PracticeDriver does the clicking, and its waits poll the inspector's dump or the app's log, so
 * the steps must follow the order in which the screens appear. RecordingName reads the uploaded
 * object's name out of the log, and StoredAsync fetches that object with the token the app saved
 * at sign-in. The preflight test borrows GrantThroughConsent for the same two permission windows.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Zelvora.App.Core;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Scenes.Practice;
using Zelvora.EndToEnd.Harness;
using Zelvora.Platform.Permissions;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;
using static Zelvora.App.Scenes.MainMenu.Dashboard.PermissionWindowsTemplate;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.EndToEnd.Practice;

/// <summary>
/// A new user's first practice answer in the real window: sign up, sign in, grant the camera and microphone, pick an
/// interview, answer one question on the synthetic devices, review it and upload it to the embedded server's storage.
/// </summary>
[Collection(DisplayCollection.Name)]
public class PracticeWindowTests(TestDisplay display)
{
    private const string Password = "Tr0ub4dor&3-horse";
    /// <summary>
    /// Serves both as the option text in the drop-down and, with its spaces turned into
    /// underscores, as the name of the folder the recording is saved in.
    /// </summary>
    private const string Interview = "Common Interview Questions";

    [Fact]
    public async Task A_new_user_answers_reviews_and_uploads_one_question_and_the_stored_object_is_the_local_file()
    {
        using var app = new DesktopApp(display);
        var user = new PracticeDriver(app);
        app.WaitForWindow();

        // The GUID gives each run an address of its own, so registration does not meet an existing
        // account.
        user.SignUpAndSignIn("Pia Practice", $"pia.{Guid.NewGuid():N}@example.org", Password, skipBasics: true);

        user.TapUntilShown(BottomButton(1), PracticeInterviewButton);
        user.Shot("dashboard-practice");
        user.TapUntilShown(PracticeInterviewButton, InstructionProceedButton);
        user.Shot("dashboard-instructions");
        user.TapUntilShown(InstructionProceedButton, AllowMicrophoneName);
        GrantThroughConsent(user, AllowMicrophoneName, "microphone");
        GrantThroughConsent(user, AllowCameraName, "camera");

        user.WaitScene(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        user.Shown(SelectionScreens.CategoryName);
        user.Shot("selection");
        user.Choose(SelectionScreens.CategoryName, "General");
        user.Shown(SelectionScreens.InterviewName);
        user.Choose(SelectionScreens.InterviewName, Interview);
        user.Shot("selection-chosen");
        user.TapUntilShown(SelectionScreens.GoName, SelectionScreens.StartName);
        user.Shot("instructions");
        user.TapUntil(SelectionScreens.StartName, () => app.Log.Contains("#### GET QUESTION RESPONSE: "), "the questions");
        user.TapUntilShown(PreflightScreen.SkipName, QuestionScreenTemplate.QuestionTextName);

        var question = user.Shown(QuestionScreenTemplate.QuestionTextName, e => e.Text is { Length: > 0 }).Text!;
        Assert.Equal("Tell us about yourself.", question);
        user.Shown(QuestionScreenTemplate.RecordingName);
        user.Shot("question-reading");
        user.Shown(QuestionScreenTemplate.SkipName);
        // Only 87 to 89 pass, so the timer is read as soon as the skip button shows and before the
        // screenshot, which would use up part of that range.
        Assert.Matches("^(89|88|87)$", user.Text(QuestionScreenTemplate.AnswerTimerName));
        user.Shot("question-answering");
        Thread.Sleep(1500);
        user.TapUntil(QuestionScreenTemplate.SkipName, () => app.Log.Contains("#### StopRecording"), "the answer to stop");

        user.Shown(ReviewScreenTemplate.PlayBackName, e => e.Text == "Review");
        user.Shown(ReviewScreenTemplate.UploadName);
        user.Shot("review");
        // The label and the positive result must stand on the same log line; a refused upload, or
        // a success logged for another request, does not end the wait.
        user.TapUntil(ReviewScreenTemplate.UploadName,
            () => app.Log.Split('\n').Any(l => l.Contains("#### Upload Interview Response : ", StringComparison.Ordinal) && l.Contains("\"result\":\"true\"", StringComparison.Ordinal)),
            "the server to take the report");
        user.Shot("uploaded");

        var local = Directory.GetFiles(Path.Combine(user.DataHome, "Practice_Interview", "General", Interview.Replace(' ', '_')), "*.mp4");
        var answer = Assert.Single(local);
        // The local file name is not assumed to be the object's name; the name comes from the
        // request the app logged.
        var objectName = RecordingName(app.Log);
        Assert.Equal(await File.ReadAllBytesAsync(answer), await StoredAsync(user, objectName));
    }

    /// <summary>The app's explanation window, then the desktop consent window for the same device.</summary>
    internal static void GrantThroughConsent(PracticeDriver user, string allow, string device)
    {
        user.Shown(allow);
        user.Shot($"permission-{device}");
        user.TapUntilShown(allow, ConsentWindow.AllowName);
        user.Shot($"consent-{device}");
        user.TapUntil(ConsentWindow.AllowName, () => user.App.Inspect().OnScreen.All(e => e.Name != ConsentWindow.AllowName), "the consent window to close");
    }

    private static string RecordingName(string log)
    {
        // Tapping upload again can log more than one request, so the last one is taken. The JSON
        // starts at the line's first brace, after the label.
        var line = log.Split('\n').Last(l => l.Contains("#### Upload Request : ", StringComparison.Ordinal));
        var json = line[(line.IndexOf('{'))..].Trim();
        return JsonDocument.Parse(json).RootElement.GetProperty("recording_name").GetString()!;
    }

    /// <summary>The object's bytes as the server serves them to the user who stored it.</summary>
    private static async Task<byte[]> StoredAsync(PracticeDriver user, string objectName)
    {
        using var prefs = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(user.ConfigHome, "preferences.json")));
        // The sign-in reply is kept as a string inside the preferences JSON, so it has to be
        // parsed a second time to reach data.token.
        var signIn = prefs.RootElement.GetProperty(ZLV_Backend.MANUAL_LOGIN_KEY).GetString()!;
        var token = JsonDocument.Parse(signIn).RootElement.GetProperty("data").GetProperty("token").GetString();
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // ServerAddress already ends in a slash. Escaping turns any slash in the object's name
        // into %2F, which keeps the name a single path segment, and alt=media asks for the content
        // instead of the metadata.
        var address = $"{user.ServerAddress}v0/b/zelvora/o/{Uri.EscapeDataString(FirebaseStorageManager.RecordingsFolder + objectName)}?alt=media";
        return await http.GetByteArrayAsync(address);
    }
}
