using System.Net.Http.Headers;
using System.Text.Json;
using Zelvora.App.Core;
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
    private const string Interview = "Common Interview Questions";

    [Fact]
    public async Task A_new_user_answers_reviews_and_uploads_one_question_and_the_stored_object_is_the_local_file()
    {
        using var app = new DesktopApp(display);
        var user = new PracticeDriver(app);
        app.WaitForWindow();

        user.Shot("intro");
        user.Tap(App.Scenes.Splash.SplashScene.GetStartedName);
        user.Shown(LoginEmail);
        user.Shot("sign-in");
        user.Tap(ToSignUpButton);
        var email = $"pia.{Guid.NewGuid():N}@example.org";
        user.Fill(SignUpName, "Pia Practice");
        user.Fill(SignUpEmail, email);
        user.Fill(SignUpPassword, Password);
        user.Tap(SignUpTerms);
        user.Shot("sign-up");
        user.Tap(SignUpButton);
        app.Until(() => app.Log.Contains(App.Accounts.MainMenuManager2.RegisterResponseLabel) ? "" : null, "the registration reply");

        if (app.Inspect().OnScreen.All(e => e.Name != LoginEmail)) user.Tap(ToLoginButton);
        user.Fill(LoginEmail, email);
        user.Fill(LoginPassword, Password);
        user.Tap(LoginTerms);
        user.Tap(LoginButton);
        app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name is SkipBasicInfoButton or "BottomButton_Practice"), "the dashboard or the career basics prompt");
        if (app.Inspect().OnScreen.Any(e => e.Name == SkipBasicInfoButton))
        {
            user.Shot("career-basics");
            user.Tap(SkipBasicInfoButton);
        }

        user.Tap(BottomButton(1));
        user.Shown(PracticeInterviewButton);
        user.Shot("dashboard-practice");
        user.Tap(PracticeInterviewButton);
        user.Shown(InstructionProceedButton);
        user.Shot("dashboard-instructions");
        user.Tap(InstructionProceedButton);
        GrantThroughConsent(user, AllowMicrophoneName, "microphone");
        GrantThroughConsent(user, AllowCameraName, "camera");

        user.WaitScene(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        user.Shown(SelectionScreens.CategoryName);
        user.Shot("selection");
        user.Choose(SelectionScreens.CategoryName, "General");
        user.Shown(SelectionScreens.InterviewName);
        user.Choose(SelectionScreens.InterviewName, Interview);
        user.Shot("selection-chosen");
        user.Tap(SelectionScreens.GoName);
        user.Shown(SelectionScreens.StartName);
        user.Shot("instructions");
        user.Tap(SelectionScreens.StartName);

        var question = user.Shown(QuestionScreenTemplate.QuestionTextName, e => e.Text is { Length: > 0 }).Text!;
        Assert.Equal("Tell us about yourself.", question);
        user.Shown(QuestionScreenTemplate.RecordingName);
        user.Shot("question-reading");
        user.Shown(QuestionScreenTemplate.SkipName);
        Assert.Matches("^(89|88|87)$", user.Text(QuestionScreenTemplate.AnswerTimerName));
        user.Shot("question-answering");
        Thread.Sleep(1500);
        user.Tap(QuestionScreenTemplate.SkipName);

        user.Shown(ReviewScreenTemplate.PlayBackName, e => e.Text == "Review");
        user.Shown(ReviewScreenTemplate.UploadName);
        user.Shot("review");
        user.Tap(ReviewScreenTemplate.UploadName);
        user.Shown("NotificationText", e => e.Text == "Your answer has been uploaded.");
        user.Shot("uploaded");

        var local = Directory.GetFiles(Path.Combine(user.DataHome, "Practice_Interview", "General", Interview.Replace(' ', '_')), "*.mp4");
        var answer = Assert.Single(local);
        var objectName = RecordingName(app.Log);
        Assert.Equal(await File.ReadAllBytesAsync(answer), await StoredAsync(user, objectName));
    }

    /// <summary>The app's explanation window, then the desktop consent window for the same device.</summary>
    private static void GrantThroughConsent(PracticeDriver user, string allow, string device)
    {
        user.Shown(allow);
        user.Shot($"permission-{device}");
        user.Tap(allow);
        user.Shown(ConsentWindow.AllowName);
        user.Shot($"consent-{device}");
        user.Tap(ConsentWindow.AllowName);
        user.WaitGone(ConsentWindow.AllowName);
    }

    private static string RecordingName(string log)
    {
        var line = log.Split('\n').Last(l => l.Contains("#### Upload Request : ", StringComparison.Ordinal));
        var json = line[(line.IndexOf('{'))..].Trim();
        return JsonDocument.Parse(json).RootElement.GetProperty("recording_name").GetString()!;
    }

    /// <summary>The object's bytes as the server serves them to the user who stored it.</summary>
    private static async Task<byte[]> StoredAsync(PracticeDriver user, string objectName)
    {
        using var prefs = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(user.ConfigHome, "preferences.json")));
        var signIn = prefs.RootElement.GetProperty(ZLV_Backend.MANUAL_LOGIN_KEY).GetString()!;
        var token = JsonDocument.Parse(signIn).RootElement.GetProperty("data").GetProperty("token").GetString();
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var address = $"{user.ServerAddress}v0/b/zelvora/o/{Uri.EscapeDataString(FirebaseStorageManager.RecordingsFolder + objectName)}?alt=media";
        return await http.GetByteArrayAsync(address);
    }
}
