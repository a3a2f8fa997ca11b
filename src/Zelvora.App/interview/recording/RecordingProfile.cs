namespace Zelvora.App.Interview.Recording;

/// <summary>Where a copy of the pipeline saves its recordings.</summary>
public enum RecordingLayout
{
    /// <summary>The practice folder, emptied when the interview starts; files named after the question.</summary>
    Practice,

    /// <summary>The video CV folder, never emptied; files named after the time.</summary>
    VideoCv,

    /// <summary>The file stays where the writer left it.</summary>
    None,
}

/// <summary>What a copy does once its file is saved.</summary>
public enum AfterSaving
{
    /// <summary>The controller's review screen 0.3 s later.</summary>
    ReviewScreen,

    /// <summary>The finished file played full screen.</summary>
    PlayFullScreen,
}

/// <summary>
/// Everything in which the interview controllers' recording pipelines differ; one implementation reads it.
/// </summary>
public sealed record RecordingProfile(
    int VideoWidth,
    int VideoHeight,
    bool PauseAfterMicrophone,
    bool SpeakQuestion,
    bool GuardByQuestionIndex,
    RecordingLayout Layout,
    AfterSaving AfterSaving)
{
    public static readonly RecordingProfile Practice = new(720, 1280, true, true, true, RecordingLayout.Practice, AfterSaving.ReviewScreen);
    public static readonly RecordingProfile Partner = Practice with { PauseAfterMicrophone = false };
    public static readonly RecordingProfile VideoCv = new(480, 800, true, false, false, RecordingLayout.VideoCv, AfterSaving.ReviewScreen);
    public static readonly RecordingProfile SyncTest = new(480, 800, true, false, false, RecordingLayout.None, AfterSaving.PlayFullScreen);
}
