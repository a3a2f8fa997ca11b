/*
 * Starts the app with the arguments found in a freshly installed partner entry, drives one answer
 * through recording, review and upload, then compares what was kept on each side. Progress is
 * followed through the window and through lines in the app's log. The object name taken from that
 * log links the checks: it addresses the stored bytes over HTTP and selects the report row in the
 * server's database. Both checks need the app still running or its files still present, so they
 * come before the app is disposed at the end of the test.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Zelvora.App.Core;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Scenes.Partner;
using Zelvora.App.Scenes.Practice;
using Zelvora.EndToEnd.Harness;
using Zelvora.EndToEnd.Practice;
using Zelvora.Platform.Permissions;

namespace Zelvora.EndToEnd.Partner;

/// <summary>
/// A candidate sent by an employer, in the real window started as the partner edition's desktop entry starts it:
/// grant the devices, read the instructions, answer one question on the synthetic devices, review it and upload it;
/// the embedded server then holds the object and the report under this installation's credential.
/// </summary>
[Collection(DisplayCollection.Name)]
public partial class PartnerWindowTests(TestDisplay display)
{
    [Fact]
    public async Task A_candidate_answers_reviews_and_uploads_one_question_and_the_server_holds_the_answer_and_its_report()
    {
        using var app = new DesktopApp(display, EntryArguments());
        var user = new PracticeDriver(app, "partner");
        app.WaitForWindow();

        user.WaitScene(ZLV_Backend.QTV_HOME);
        user.Shown(ConsentWindow.AllowName);
        user.Shot("consent-microphone");
        // The two consents share one button name, so the text tells when the camera's turn has
        // come: it either starts with "No camera" or contains "use your camera".
        user.TapUntil(ConsentWindow.AllowName, () => app.Inspect().OnScreen.Any(e => e.Text is { } t && (t.StartsWith("No camera", StringComparison.Ordinal) || t.Contains("use your camera", StringComparison.Ordinal))), "the camera's consent");
        user.Shot("consent-camera");
        user.TapUntil(ConsentWindow.AllowName, () => app.Inspect().OnScreen.All(e => e.Name != ConsentWindow.AllowName), "the consent window to close");
        user.Shown(PartnerStartScene.GetStartedName);
        user.Shot("start");
        user.TapUntilShown(PartnerStartScene.GetStartedName, PartnerStartScene.ProceedName);
        user.Shot("how-it-works");
        user.TapUntil(PartnerStartScene.ProceedName, () => app.Inspect().Scene == ZLV_Backend.QTV_INTERVIEW, "the interview scene");

        user.Shown(PartnerInterviewScene.StartName);
        user.Shot("interview-instructions");
        user.TapUntil(PartnerInterviewScene.StartName, () => app.Log.Contains("#### GET QUESTION RESPONSE: "), "the questions");
        user.Shot("questions-arrived");
        // The text element can be on screen while still empty, so the wait also asks for at least
        // one character.
        var question = user.Shown(QuestionScreenTemplate.QuestionTextName, e => e.Text is { Length: > 0 }).Text!;
        Assert.Equal("Please introduce yourself.", question);
        user.Shown(QuestionScreenTemplate.RecordingName);
        user.Shot("question-reading");
        user.Shown(QuestionScreenTemplate.SkipName);
        user.Shot("question-answering");
        // Lets the answer run for 1.5 seconds before it is ended, so there is something to review
        // and upload.
        Thread.Sleep(1500);
        user.TapUntil(QuestionScreenTemplate.SkipName, () => app.Log.Contains("#### StopRecording"), "the answer to stop");

        user.Shown(ReviewScreenTemplate.PlayBackName, e => e.Text == "Review");
        user.Shown(ReviewScreenTemplate.UploadName);
        user.Shot("review");
        user.TapUntil(ReviewScreenTemplate.UploadName, () => app.Log.Contains("Uploading 'file://"), "the transfer");
        user.Shot("uploading");
        // Both fragments must be on the same log line; a "true" result in some other response does
        // not count. The checks below rely on this wait, since before it the object or its report
        // might not be there yet.
        app.Until(() => app.Log.Split('\n').Any(l => l.Contains("#### Upload Interview Response : ", StringComparison.Ordinal) && l.Contains("\"result\":\"true\"", StringComparison.Ordinal)) ? "" : null,
            "the server to take the report");
        user.Shown("LoadingText", e => e.Text == "Your answer has been uploaded.");
        user.Shot("uploaded");

        // Exactly one recording may exist in this folder; none or a second one fails the test
        // here.
        var local = Assert.Single(Directory.GetFiles(Path.Combine(user.DataHome, "Practice_Interview", "General", "Partner_Interview"), "*.mp4"));
        var objectName = ObjectLine().Match(app.Log).Groups[1].Value;
        // Compares the whole content, so a cut or altered upload fails even if the server reported
        // success.
        Assert.Equal(await File.ReadAllBytesAsync(local), await StoredAsync(user, objectName));
        Assert.Equal(("425", "42501"), Reported(user, objectName));
    }

    /// <summary>What the installed partner entry passes to run.sh, which hands it on to the app.</summary>
    private static string[] EntryArguments()
    {
        // A throwaway home for the installer, removed in the finally block even when an assertion
        // fails.
        var home = Directory.CreateTempSubdirectory("zelvora-entries-").FullName;
        try
        {
            var script = Path.Combine(RepoPaths.Root, "scripts", "install-desktop-entries.sh");
            // Changes to the environment take effect only when the process is started without the
            // shell.
            var start = new ProcessStartInfo(script) { UseShellExecute = false };
            // Both XDG folders point into the throwaway home, so the script does not write its
            // entries among those of the user running the test.
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            using (var setUp = Process.Start(start)!)
            {
                setUp.WaitForExit();
                Assert.Equal(0, setUp.ExitCode);
            }
            var entry = File.ReadAllLines(Path.Combine(home, "data", "applications", "zelvora-partner.desktop"));
            var exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
            var program = "\"" + Path.Combine(RepoPaths.Root, "run.sh") + "\" ";
            Assert.StartsWith("Exec=" + program, exec);
            // Cuts off the quoted program path and splits the rest at spaces: after the path, "--a
            // b" would give "--a" and "b". An argument that itself held a space would be cut in
            // two.
            return exec[("Exec=" + program).Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>The object's bytes as the server serves them to the installation that stored it.</summary>
    private static async Task<byte[]> StoredAsync(PracticeDriver user, string objectName)
    {
        using var http = new HttpClient();
        // The request carries the installation's own credential, so it reads the object as the
        // uploader and not as an anonymous caller.
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Credential(user));
        // Escaping turns a slash in the object's name into %2F, which keeps folder and file name
        // together as one path segment; alt=media asks for the content instead of its description.
        var address = $"{user.ServerAddress}v0/b/zelvora/o/{Uri.EscapeDataString(FirebaseStorageManager.RecordingsFolder + objectName)}?alt=media";
        return await http.GetByteArrayAsync(address);
    }

    /// <summary>
    /// Reads the token from the preferences file under the app's config folder. A missing file or
    /// key throws, so the test stops before any request is sent.
    /// </summary>
    private static string Credential(PracticeDriver user)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(user.ConfigHome, "preferences.json")));
        return prefs.RootElement.GetProperty(GuestCredential.PreferenceKey).GetString()!;
    }

    /// <summary>The report the embedded server keeps for the object: its interview and question.</summary>
    private static (string Interview, string Question) Reported(PracticeDriver user, string objectName)
    {
        var database = Path.Combine(user.DataHome, "server", "zelvora.db");
        // The app is still running, so the database is opened for reading only: the query cannot
        // change the server's data, and a missing file is an error instead of a new empty
        // database.
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT InterviewId, QuestionId FROM GuestRecordings WHERE ObjectName = $name";
        query.Parameters.AddWithValue("$name", objectName);
        using var row = query.ExecuteReader();
        // Moves to the first row, which must happen before any column is read; with no report for
        // this object the test fails with its name.
        Assert.True(row.Read(), $"No report of {objectName}.");
        // The numbers become text in the invariant culture, so the comparison does not vary with
        // the machine's language settings.
        return (row.GetInt64(0).ToString(System.Globalization.CultureInfo.InvariantCulture), row.GetInt64(1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Captures what follows the folder up to the closing quote: "to '/interview_recordings/a.mp4'"
    /// gives "a.mp4".
    /// </summary>
    [GeneratedRegex(@"to '/interview_recordings/([^']+)'")]
    private static partial Regex ObjectLine();
}
