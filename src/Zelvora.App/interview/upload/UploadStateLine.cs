using Zelvora.App.Interview.Upload.Queue;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Interview.Upload;

/// <summary>
/// One answer's upload as a line of text (waiting, uploading with its percentage, uploaded, failed and why) with a
/// Retry control for a failed upload; it follows the queue for as long as it is shown.
/// </summary>
public sealed class UploadStateLine : Behaviour
{
    public const string LineName = "UploadState";
    public const string RetryName = "UploadRetry";

    public Text Line = null!;
    public Button Retry = null!;

    /// <summary>The local file whose latest upload the line shows.</summary>
    public string Path = "";

    public static UploadStateLine Build(SceneObject parent)
    {
        // Two lines: a refusal's reason is often a sentence.
        var line = Widgets.Text(parent, LineName, "", Theme.Caption, Theme.Slate);
        line.VerticalAlign = VerticalAlign.Top;
        var retry = Widgets.Button(parent, RetryName, "Retry", ButtonStyle.Secondary);
        var state = parent.AddComponent<UploadStateLine>();
        state.Line = line;
        state.Retry = retry;
        retry.Owner.SetActive(false);
        return state;
    }

    public void Show(string path)
    {
        Path = path;
        Refresh();
    }

    protected override void OnEnable()
    {
        // Enabled once while the template is still wiring it.
        if (Line is null) return;
        UploadQueue.Of(Engine).Changed += Refresh;
        Retry.Clicked += RetryUpload;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (Line is null) return;
        UploadQueue.Of(Engine).Changed -= Refresh;
        Retry.Clicked -= RetryUpload;
    }

    public void Refresh()
    {
        var queue = UploadQueue.Of(Engine);
        var status = Path.Length == 0 ? UploadStatus.None : queue.StatusOf(Path);
        if (status.Phase == UploadPhase.Unknown) queue.AskAbout(Path);
        Line.Value = Path.Length == 0 ? "" : status.Text;
        Line.Color = status.Phase == UploadPhase.Failed ? Theme.Red : status.Phase == UploadPhase.Uploaded ? Theme.Teal : Theme.Slate;
        Retry.Owner.SetActive(status.Phase == UploadPhase.Failed);
    }

    private void RetryUpload()
    {
        var queue = UploadQueue.Of(Engine);
        if (queue.LatestFor(Path) is { } job) queue.Retry(job);
    }
}
