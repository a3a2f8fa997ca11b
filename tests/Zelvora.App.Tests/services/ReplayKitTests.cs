/*
 * Calls the handlers and queries of ZLV_ReplayKit directly and compares the newest log lines with
 * exact text. Start places the component on a root object in a fresh harness with no recorder
 * service, so the states come from the test data and not from a recording.
 */
using Zelvora.App.Services;
using Zelvora.Platform.ScreenRecording;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Services;

/// <summary>The screen-recording wrapper's log lines for each event and state of the recorder.</summary>
public sealed class ReplayKitTests
{
    private static (SceneHarness H, ZLV_ReplayKit Kit) Start()
    {
        var h = new SceneHarness();
        ZLV_ReplayKit kit = null!;
        h.Start(s => kit = s.CreateRoot("ZLV_ReplayKit").AddComponent<ZLV_ReplayKit>());
        return (h, kit);
    }

    /// <summary>
    /// States are ints cast to the enum so that an undefined value can be passed in. 7 has no name,
    /// so it is printed as the number and takes the unknown branch.
    /// </summary>
    public static TheoryData<int, string, string> Initialisation => new()
    {
        { 0, "Received Event Callback : DidInitialiseEvent [State:Success Message:ready", "DidInitialiseEvent : Initialisation Success" },
        { 1, "Received Event Callback : DidInitialiseEvent [State:Failed Message:ready", "DidInitialiseEvent : Initialisation Failed with message[ready]" },
        { 7, "Received Event Callback : DidInitialiseEvent [State:7 Message:ready", "DidInitialiseEvent : Unknown State" },
    };

    [Theory]
    [MemberData(nameof(Initialisation))]
    public void Initialisation_events_write_the_state_and_the_outcome(int state, string first, string second)
    {
        var (h, kit) = Start();
        kit.DidInitialiseEvent((InitialisationState)state, "ready");
        // Taking the last two lines also fixes their order and requires that the handler writes
        // nothing after the outcome.
        Assert.Equal([first, second], h.LogLines.TakeLast(2));
    }

    /// <summary>
    /// The same message is passed in each row, yet only the failed state repeats it in its outcome
    /// line. 4 is the first value past the named states, so it prints as 4 and ends in the unknown
    /// outcome.
    /// </summary>
    public static TheoryData<int, string, string> Recording => new()
    {
        { 0, "Started", "Video Recording Started" },
        { 1, "Stopped", "Video Recording Stopped" },
        { 2, "Failed", "Video Recording Failed with message [disk full]" },
        { 3, "AvailableForPreview", "Video Recording available for preview" },
        { 4, "4", "Unknown State" },
    };

    [Theory]
    [MemberData(nameof(Recording))]
    public void Recording_events_write_the_state_and_the_outcome(int state, string name, string outcome)
    {
        var (h, kit) = Start();
        kit.DidRecordingStateChangeEvent((RecordingState)state, "disk full");
        Assert.Equal(["Received Event Callback : DidRecordingStateChangeEvent [State:" + name + " Message:disk full", "DidRecordingStateChangeEvent : " + outcome],
            h.LogLines.TakeLast(2));
    }

    [Fact]
    public void Without_a_recorder_the_questions_answer_false_and_the_operations_do_nothing()
    {
        var (h, kit) = Start();
        kit.IsRecordingAPIAvailable();
        kit.IsRecording();
        kit.IsPreviewAvailable();
        kit.GetPreviewFilePath();
        // These two calls come last and must stay silent: a line from either would push the first
        // answer out of the last four and fail the comparison. The preview path is logged as
        // empty.
        kit.StartRecordingReplayKit();
        kit.DiscarPreview();
        Assert.Equal(["Recording API Available : False", "Is currently recording : False", "Is preview available : False", "Recorded video preview file path : "],
            h.LogLines.TakeLast(4));
    }
}
