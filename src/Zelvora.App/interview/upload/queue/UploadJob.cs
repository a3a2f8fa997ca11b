using System.Text.Json.Serialization;

namespace Zelvora.App.Interview.Upload.Queue;

public enum UploadKind
{
    PracticeAnswer,
    VideoCv,
    PartnerAnswer,
    Other,
}

/// <summary>One file of an upload: where it goes, the storage session that carries it, and whether it is stored.</summary>
public sealed class UploadFile
{
    public string LocalPath { get; set; } = "";

    /// <summary>The "gs://bucket/folder/name" address, free of any host: the embedded server's port changes at every start.</summary>
    public string Location { get; set; } = "";

    public string ObjectName { get; set; } = "";

    /// <summary>The resumable session's path and query, kept before its first byte is sent; null before one is opened.</summary>
    public string? Session { get; set; }

    public long Confirmed { get; set; }
    public long Size { get; set; }

    /// <summary>When the file was last written as the upload began: a file recorded again under the same path is another answer.</summary>
    public long WrittenTicks { get; set; }

    public bool Stored { get; set; }

    /// <summary>Whether the file on disk is still the one this upload was made for.</summary>
    public bool IsSameFile() => new FileInfo(LocalPath) is { Exists: true } info && info.Length == Size && info.LastWriteTimeUtc.Ticks == WrittenTicks;
}

/// <summary>
/// The report or registration that follows the transfer, kept as the request itself so that a later run sends the
/// very same one. The server keys it by the object name the request carries, so sending it twice changes nothing.
/// </summary>
public sealed class FollowUpStep
{
    /// <summary>The endpoint under the API address (for example "cv/interview_recording_upload").</summary>
    public string Endpoint { get; set; } = "";

    /// <summary>A JSON body; null when the step is a form.</summary>
    public string? Json { get; set; }

    public List<KeyValuePair<string, string>>? Form { get; set; }
    public bool Done { get; set; }
}

/// <summary>An upload the user started: its files, the step after them, and what went wrong last, kept across runs.</summary>
public sealed class UploadJob
{
    public string Id { get; set; } = "";
    public UploadKind Kind { get; set; }

    /// <summary>The signed-in user who started it; only that user's sign-in may carry it on.</summary>
    public int UserId { get; set; }

    public long CreatedMs { get; set; }
    public List<UploadFile> Files { get; set; } = [];
    public FollowUpStep? FollowUp { get; set; }

    /// <summary>Why the upload stopped for good (a refusal); empty while it may go on by itself.</summary>
    public string Failure { get; set; } = "";

    /// <summary>Every file stored and the step after them taken by the server.</summary>
    [JsonIgnore]
    public bool IsDone => Files.All(f => f.Stored) && FollowUp is not { Done: false };

    /// <summary>A scene is running this upload in front of the user; the background leaves it alone meanwhile.</summary>
    [JsonIgnore]
    public bool Held { get; set; }

    [JsonIgnore]
    public bool Running { get; set; }

    /// <summary>Who sends this upload now (a scene's uploader or the background), through <see cref="UploadQueue.TryClaim"/>.</summary>
    [JsonIgnore]
    public object? Owner { get; internal set; }

    /// <summary>Bytes sent of all files together, as a fraction; for the screens.</summary>
    [JsonIgnore]
    public double Progress { get; set; }

    [JsonIgnore]
    public int FailuresInARow { get; set; }

    /// <summary>Unscaled engine time before which the background does not try again.</summary>
    [JsonIgnore]
    public double NextTryAt { get; set; }

    /// <summary>The place of the file in this upload, if the file there is still the one it was made for.</summary>
    public int IndexOf(string localPath) => Files.FindIndex(f => f.LocalPath == localPath && f.IsSameFile());
}
