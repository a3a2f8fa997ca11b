/*
 * Records from the synthetic microphone in the audio test scene, lets the take play back, and
 * compares the bursts heard with the times at which the microphone marks them. One recording taps
 * the loopback's source and another, kept by the rig, taps the mixer's output. Both tests end in
 * AssertMarksPlayedBack, which checks the source against the marks and then the output against the
 * source.
 */
using Zelvora.App.Interview.Diagnostics;
using Zelvora.App.Scenes.AudioTest;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Recording;

namespace Zelvora.App.Tests.Diagnostics;

public class MicrophoneLoopbackTests
{
    /// <summary>
    /// Limits each wait, not the whole test. Recording and playback run in real time, so a full
    /// take needs about five seconds for each.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_full_take_comes_back_through_the_output_burst_for_burst()
    {
        using var rig = new DiagnosticsRig(AudioTestScene.SceneName);
        var loopback = rig.Component<MicrophoneLoopback>("MicrophoneLoopback");
        Assert.Equal("Microphone: " + SyntheticMicrophone.DeviceName, rig.H.TextOf(AudioTestScene.DeviceName));

        // Attached before Record is clicked, so the source's first block is caught and an index
        // into the samples is also a frame position in the take.
        using var played = HeardSound.From(loopback.Source!);
        rig.H.Click(AudioTestScene.RecordName);
        await rig.H.AdvanceUntilAsync(() => loopback.State == LoopbackState.PlayingBack, Patience, "the take to fill");
        // Nothing is heard while recording: the microphone goes to the clip, not to the output.
        Assert.Equal(0, rig.Heard.LoudFrames);
        await rig.H.AdvanceUntilAsync(() => loopback.State == LoopbackState.Idle, Patience, "the playback to end");

        // A full take is five seconds at the output's rate: 240000 frames at 48000 Hz.
        Assert.Equal(5 * rig.Audio.OutputSampleRate, loopback.Recorded!.LengthFrames);
        AssertMarksPlayedBack(played, rig.Heard, SyncMarks.FirstAtSeconds, SyncMarks.FirstAtSeconds + SyncMarks.PeriodSeconds);
        Assert.Equal("Played back 5.0 s. Record again?", rig.H.TextOf(AudioTestScene.StatusName));
    }

    [Fact]
    public async Task A_take_stopped_early_plays_back_only_what_arrived_and_the_controls_follow_the_state()
    {
        using var rig = new DiagnosticsRig(AudioTestScene.SceneName);
        var loopback = rig.Component<MicrophoneLoopback>("MicrophoneLoopback");
        var record = rig.Component<Button>(AudioTestScene.RecordName);
        var stop = rig.Component<Button>(AudioTestScene.StopName);
        Assert.True(record.Interactable);
        Assert.False(stop.Interactable);

        using var played = HeardSound.From(loopback.Source!);
        rig.H.Click(AudioTestScene.RecordName);
        // The take has to be long enough to hold the first two marks, which the playback check
        // below expects.
        await rig.H.AdvanceUntilAsync(() => rig.Microphone.GetPosition(null) > 3.2 * rig.Audio.OutputSampleRate, Patience, "three seconds of sound");
        rig.H.Frame();
        Assert.False(record.Interactable);
        Assert.True(stop.Interactable);
        rig.H.Click(AudioTestScene.StopName);

        Assert.Equal(LoopbackState.PlayingBack, loopback.State);
        Assert.False(rig.Microphone.IsRecording(null));
        var take = loopback.Recorded!;
        // The wait above sets the lower bound. The upper one lies below five seconds, so a take
        // that ran to its full length fails.
        Assert.InRange(take.LengthSeconds, 3.2, 4.5);
        await rig.H.AdvanceUntilAsync(() => loopback.State == LoopbackState.Idle, Patience, "the playback to end");
        AssertMarksPlayedBack(played, rig.Heard, SyncMarks.FirstAtSeconds, SyncMarks.FirstAtSeconds + SyncMarks.PeriodSeconds);
        // The source played the take and stopped within one output block: no unwritten tail of the 5 s clip.
        Assert.InRange(played.Samples.Length, take.LengthFrames, take.LengthFrames + (rig.Audio.OutputSampleRate / 10));
        rig.H.Frame();
        Assert.True(record.Interactable);
        Assert.False(stop.Interactable);
    }

    // The source played the microphone's bursts at the instants of the take they were captured at, and the output
    // carried the same bursts at the same spacing, so they were heard rather than only played.
    private static void AssertMarksPlayedBack(HeardSound played, HeardSound heard, params double[] marks)
    {
        var fromSource = HeardSound.Onsets(played.Samples, played.SampleRate);
        // The count comes first, so a missing or extra burst fails here and the indexing below
        // stays in range.
        Assert.Equal(marks.Length, fromSource.Count);
        for (int i = 0; i < marks.Length; i++)
            Assert.InRange(fromSource[i] - (marks[i] * played.SampleRate), -2, 2);

        var atOutput = HeardSound.Onsets(heard.Samples, heard.SampleRate);
        Assert.Equal(marks.Length, atOutput.Count);
        // Only the spacing is compared, because the output has been recorded since the rig was
        // built and so also holds the silence of the recording. Source onsets at 48000 and 144000
        // match output onsets at 300000 and 396000: both are 96000 apart.
        for (int i = 1; i < marks.Length; i++)
            Assert.Equal(fromSource[i] - fromSource[0], atOutput[i] - atOutput[0]);
    }
}
