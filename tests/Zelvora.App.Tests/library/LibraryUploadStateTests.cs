using Zelvora.App.Core;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.Engine.UI;

namespace Zelvora.App.Tests.Library;

/// <summary>Each answer in the library shows where its upload stands, and the dashboard's header counts what waits.</summary>
public sealed class LibraryUploadStateTests
{
    private const string Folder = "Practice_Interview/General/Lead/";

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
        Assert.False(LineOf(app, waiting).Retry.Owner.ActiveSelf);
        Assert.Equal("Not uploaded", LineOf(app, never).Line.Value);
        Assert.Empty(app.H.LayoutProblems());

        queue.Release(job, app);
        app.App.Host.AdvanceUntil(() => LineOf(app, waiting).Line.Value == "Uploaded", 30, "the waiting answer uploaded");
        Assert.True(job.Files[0].Stored);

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
        job.Held = true;
        var other = Queue(app, answer);
        other.Held = true;
        app.App.Host.Advance(0.1);
        Assert.True(BadgeShown(app));
        Assert.Equal("2 to upload", app.H.TextOf(UploadsWaitingBadge.ObjectName + "/UploadsWaitingText"));
        Assert.Empty(app.H.LayoutProblems());

        queue.Release(job, app);
        queue.Release(other, app);
        app.App.Host.AdvanceUntil(() => !BadgeShown(app), 30, "the header without waiting uploads");
        Assert.Equal(0, queue.Pending);
    }
}
