/*
 * Checks the upload line under each library answer and the count in the dashboard header. Tests
 * queue jobs straight on the app's UploadQueue, holding or failing them to fix a state, and then
 * let frames run while the uploads go to the shared test server. LineOf finds the line of a file
 * through its row's path, which requires that the answer list is open. The last test concerns
 * answers the queue has no record of, where the server has to say whether they were sent.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Zelvora.App.Core;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using Zelvora.Engine.UI;
using Zelvora.Platform.Cloud;

namespace Zelvora.App.Tests.Library;

/// <summary>Each answer in the library shows where its upload stands, and the dashboard's header counts what waits.</summary>
public sealed class LibraryUploadStateTests
{
    private const string Folder = "Practice_Interview/General/Lead/";

    /// <summary>
    /// The random part gives each call its own object name, so the same answer can be queued twice.
    /// No follow-up step is passed, so such a job has nothing to report once its file is stored.
    /// </summary>
    private static UploadJob Queue(LibraryApp app, string path)
    {
        var name = Path.GetFileNameWithoutExtension(path) + "_" + Guid.NewGuid().ToString("N")[..6] + ".mp4";
        return UploadQueue.Of(app.App.Host.Engine).Add(UploadKind.PracticeAnswer,
            [new UploadFile { LocalPath = path, Location = $"gs://{BuildSettings.Current.StorageBucketName}/interview_recordings/{name}", ObjectName = name }], null);
    }

    private static UploadStateLine LineOf(LibraryApp app, string path) =>
        app.Library.SubCategoryVideoContentParent.Children.Single(r => r.ActiveSelf && r.Name == path).GetComponent<UploadStateLine>()!;

    private static bool BadgeShown(LibraryApp app) => app.H.IsShown(UploadsWaitingBadge.ObjectName + "/UploadsWaitingText");

    [Fact]
    public void A_waiting_answer_goes_up_by_itself_a_failed_one_says_why_and_Retry_sends_it_and_the_header_counts_what_waits()
    {
        using var app = new LibraryApp();
        var waiting = app.Write(Folder + "A_first_answer.mp4", new byte[300_000]);
        var failed = app.Write(Folder + "B_second_answer.mp4", new byte[200_000]);
        var never = app.Write(Folder + "C_never_uploaded.mp4");
        var queue = UploadQueue.Of(app.App.Host.Engine);
        var refused = Queue(app, failed);
        // Failed directly, without a transfer, so the reason shown is exactly this text.
        queue.Fail(refused, "Your storage space is full.");
        // Taken up by the runner only once the rows are on the screen.
        var job = Queue(app, waiting);
        job.Held = true;
        app.Reload();
        app.Library.OpenCategoryScreen();
        app.Library.OnClickCategoryItem("0");
        app.Library.OnClickSubCategoryItem(0);
        app.App.Host.Advance(0.1);

        Assert.Equal("Waiting to upload", LineOf(app, waiting).Line.Value);
        Assert.Equal("Upload failed: Your storage space is full.", LineOf(app, failed).Line.Value);
        Assert.True(LineOf(app, failed).Retry.Owner.ActiveSelf);
        // Retry belongs to failed uploads only; a waiting one goes up without the user.
        Assert.False(LineOf(app, waiting).Retry.Owner.ActiveSelf);
        Assert.Equal("Not uploaded", LineOf(app, never).Line.Value);
        Assert.Empty(app.H.LayoutProblems());

        // From here the job may run, and the line must change by itself, with no reload of the
        // list.
        queue.Release(job, app);
        app.App.Host.AdvanceUntil(() => LineOf(app, waiting).Line.Value == "Uploaded", 30, "the waiting answer uploaded");
        Assert.True(job.Files[0].Stored);

        // The button is clicked by position, so its rectangle is read only now that the row is
        // laid out.
        var retry = LineOf(app, failed).Retry.Owner.GetComponent<UIElement>()!;
        app.H.ClickAt(new System.Numerics.Vector2(retry.Rect.CenterX, retry.Rect.CenterY));
        app.App.Host.AdvanceUntil(() => LineOf(app, failed).Line.Value == "Uploaded", 30, "the retried answer uploaded");
        Assert.False(LineOf(app, failed).Retry.Owner.ActiveSelf);
    }

    [Fact]
    public void The_dashboard_header_shows_how_many_uploads_wait_and_nothing_once_they_are_done()
    {
        using var app = new LibraryApp();
        var answer = app.Write(Folder + "Header_answer.mp4", new byte[100_000]);
        var queue = UploadQueue.Of(app.App.Host.Engine);
        Assert.False(BadgeShown(app));

        var job = Queue(app, answer);
        // Set before any frame runs, so that the runner cannot take the job up and change the
        // count.
        job.Held = true;
        var other = Queue(app, answer);
        other.Held = true;
        app.App.Host.Advance(0.1);
        Assert.True(BadgeShown(app));
        // Counts jobs and not files: both belong to the same answer.
        Assert.Equal("2 to upload", app.H.TextOf(UploadsWaitingBadge.ObjectName + "/UploadsWaitingText"));
        Assert.Empty(app.H.LayoutProblems());

        queue.Release(job, app);
        queue.Release(other, app);
        // The badge disappears at zero and does not show an empty count.
        app.App.Host.AdvanceUntil(() => !BadgeShown(app), 30, "the header without waiting uploads");
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public async Task An_answer_from_before_the_device_kept_records_says_Uploaded_when_the_server_holds_its_bytes_and_else_nothing()
    {
        using var app = new LibraryApp();
        // Equal sizes with different seeds make a lookalike that only a comparison of the bytes
        // can tell from the sent answer.
        byte[] sent = Bytes(60_000, 1), other = Bytes(60_000, 2);
        var uploaded = app.Write(Folder + "A_sent_by_an_older_version.mp4", sent);
        var lookalike = app.Write(Folder + "B_same_size_other_bytes.mp4", other);
        var unsent = app.Write(Folder + "C_never_sent.mp4", Bytes(40_000, 3));
        // Sets these three well before the queue's first use on this device. The fourth keeps its
        // fresh time, which is why it alone can be called "Not uploaded".
        foreach (var path in new[] { uploaded, lookalike, unsent }) File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddDays(-30));
        var recent = app.Write(Folder + "D_recorded_since.mp4");
        // Has to finish before the reload, so that the server already holds the answer when the
        // library asks.
        var name = await SendAsOlderVersionAsync(app, uploaded);

        app.Reload();
        app.Library.OpenCategoryScreen();
        app.Library.OnClickCategoryItem("0");
        app.Library.OnClickSubCategoryItem(0);
        app.App.Host.AdvanceUntil(() => LineOf(app, uploaded).Line.Value == "Uploaded", 30, "the older answer found on the server");

        // An old answer not found on the server gets an empty line, since the device has no record
        // to say it was never sent. The lookalike offers no Retry either.
        Assert.Equal(["", "", "Not uploaded"], new[] { lookalike, unsent, recent }.Select(p => LineOf(app, p).Line.Value));
        Assert.False(LineOf(app, lookalike).Retry.Owner.ActiveSelf);
        // Kept, so the next start shows it without asking.
        Assert.Equal(name, IndexedName(app, uploaded));
    }

    private static byte[] Bytes(int count, int seed)
    {
        var bytes = new byte[count];
        // A fixed seed yields the same bytes for the same call, so the files differ from each
        // other by design and not by chance.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static string IndexedName(LibraryApp app, string path)
    {
        using var index = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(app.Data, "uploads", "uploaded", "files.json")));
        // Single makes the test fail if the path is missing from the index or listed twice.
        return index.RootElement.GetProperty("Files").EnumerateArray().Single(f => f.GetProperty("LocalPath").GetString() == path).GetProperty("ObjectName").GetString()!;
    }

    // What a version without the queue left: the object stored and reported, and nothing on the device.
    private static async Task<string> SendAsOlderVersionAsync(LibraryApp app, string path)
    {
        var login = app.App.Login;
        var name = "older_" + Guid.NewGuid().ToString("N")[..8] + ".mp4";
        // Stores the object without the queue, so the device gains no record of it.
        using (var storage = new CloudStorageClient(new CloudStorageOptions { Host = new Uri(SharedServer.Server.Address), AccessToken = () => login.data.token }))
            await storage.PutFileAsync(new StorageReference(SharedServer.Server.Server.Bucket, FirebaseStorageManager.RecordingsFolder + name), path);
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", login.data.token);
        // The report must name a question of this interview, so the questions are fetched first
        // and the first one's id is used.
        var questions = await (await http.PostAsJsonAsync(ZLV_Backend.GET_INTERVIEW_QUESTIONS, new GetInterviewQuestionRequest { userid = login.data.id, interview_id = "301", sub_category_id = "1" }, RecordJson.Options))
            .Content.ReadFromJsonAsync<GetInterviewQuestionResponse>(RecordJson.Options);
        var report = await http.PostAsJsonAsync(ZLV_Backend.UPLOAD_INTERVIEW_RECORDING,
            new Upload_Interview_Request { userid = login.data.id, interview_id = "301", question_id = questions!.data.question[0].id, recording_name = name }, RecordJson.Options);
        // The outcome is read from the body, so a reply that arrives but carries another result
        // fails the test here.
        Assert.Contains("\"result\":\"true\"", await report.Content.ReadAsStringAsync());
        return name;
    }
}
