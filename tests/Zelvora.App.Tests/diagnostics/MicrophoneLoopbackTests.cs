using Zelvora.App.Interview.Diagnostics;
using Zelvora.App.Scenes.AudioTest;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Recording;

namespace Zelvora.App.Tests.Diagnostics;

public class MicrophoneLoopbackTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_full_take_comes_back_through_the_output_burst_for_burst()
    {
        using var rig = new DiagnosticsRig(AudioTestScene.SceneName);
        var loopback = rig.Component<MicrophoneLoopback>("MicrophoneLoopback");
        Assert.Equal("Microphone: " + SyntheticMicrophone.DeviceName, rig.H.TextOf(AudioTestScene.DeviceName));

        rig.H.Click(AudioTestScene.RecordName);
        await rig.H.AdvanceUntilAsync(() => loopback.State == LoopbackState.PlayingBack, Patience, "the take to fill");
        // Nothing is heard while recording: the microphone goes to the clip, not to the output.
        Assert.Equal(0, rig.Heard.LoudFrames);
        await rig.H.AdvanceUntilAsync(() => loopback.State == LoopbackState.Idle, Patience, "the playback to end");

        var take = loopback.Recorded!;
        Assert.Equal(5 * rig.Audio.OutputSampleRate, take.LengthFrames);
        var captured = AssertHeardAsCaptured(take, rig.Heard);
        // A 5 s take of marks every 2 s holds two or three of them, the last two a full period apart.
        Assert.InRange(captured.Count, 2, 3);
        Assert.Equal(SyncMarks.PeriodSeconds, (double)(captured[^1] - captured[^2]) / take.SampleRate, 3);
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

        rig.H.Click(AudioTestScene.RecordName);
        await rig.H.AdvanceUntilAsync(() => rig.Microphone.GetPosition(null) > 3.2 * rig.Audio.OutputSampleRate, Patience, "three seconds of sound");
        rig.H.Frame();
        Assert.False(record.Interactable);
        Assert.True(stop.Interactable);
        rig.H.Click(AudioTestScene.StopName);

        Assert.Equal(LoopbackState.PlayingBack, loopback.State);
        Assert.False(rig.Microphone.IsRecording(null));
        var take = loopback.Recorded!;
        Assert.InRange(take.LengthSeconds, 3.2, 4.5);
        await rig.H.AdvanceUntilAsync(() => loopback.State == LoopbackState.Idle, Patience, "the playback to end");
        var captured = AssertHeardAsCaptured(take, rig.Heard);
        Assert.NotEmpty(captured);
        // The take ends where the sound ends: no unwritten tail of the 5 s clip is played.
        Assert.InRange(rig.Heard.LoudSpanSeconds, 0, take.LengthSeconds);
        rig.H.Frame();
        Assert.True(record.Interactable);
        Assert.False(stop.Interactable);
    }

    // The bursts the output played are the take's, in its order and at its spacing; returns the take's onsets.
    private static List<long> AssertHeardAsCaptured(AudioClip take, HeardSound heard)
    {
        var mono = new float[take.LengthFrames];
        take.Read(0, mono);
        var captured = HeardSound.Onsets(mono, take.SampleRate);
        var played = HeardSound.Onsets(heard.Samples, heard.SampleRate);
        Assert.Equal(captured.Count, played.Count);
        for (int i = 1; i < captured.Count; i++)
            Assert.InRange(played[i] - played[0] - (captured[i] - captured[0]), -2, 2);
        return captured;
    }
}
