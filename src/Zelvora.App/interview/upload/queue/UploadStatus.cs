using System.Globalization;

namespace Zelvora.App.Interview.Upload.Queue;

public enum UploadPhase
{
    None,

    /// <summary>Recorded before this device kept records of uploads: an older version may have uploaded it.</summary>
    Unknown,
    Waiting,
    Uploading,
    Uploaded,
    Failed,
}

/// <summary>What the screens show for one answer's upload.</summary>
public readonly record struct UploadStatus(UploadPhase Phase, double Progress, string Reason)
{
    public static readonly UploadStatus None = new(UploadPhase.None, 0, "");
    public static readonly UploadStatus Unknown = new(UploadPhase.Unknown, 0, "");
    public static readonly UploadStatus Uploaded = new(UploadPhase.Uploaded, 1, "");

    public string Text => Phase switch
    {
        UploadPhase.Waiting => "Waiting to upload",
        UploadPhase.Uploading => string.Format(CultureInfo.CurrentCulture, "Uploading {0:P0}", Progress),
        UploadPhase.Uploaded => "Uploaded",
        UploadPhase.Failed => "Upload failed: " + Reason,
        // Nothing rather than a guess either way.
        UploadPhase.Unknown => "",
        _ => "Not uploaded",
    };

    public static UploadStatus Of(UploadJob job) =>
        job.IsDone ? Uploaded
        : job.Failure.Length > 0 ? new(UploadPhase.Failed, job.Progress, job.Failure)
        : job.Running ? new(UploadPhase.Uploading, job.Progress, "")
        : new(UploadPhase.Waiting, job.Progress, "");
}
