/*
 * Runs whole recordings on the synthetic devices and inspects the resulting files with ffprobe and
 * the FlashBeep helpers. The usual path is CreateDirectory, StartRecordingAsync, RecordForAsync,
 * StopAsync, then a look at the saved file, the log and the controller's fields. The order
 * matters: the finished file is moved into the folder that CreateDirectory prepared. Recording
 * runs in real time because the devices deliver on their own, while Advance is used for delays
 * that depend on the scene clock alone.
 */
using System.Diagnostics;
using System.Text.Json;
using Zelvora.App.Interview.Recording;

namespace Zelvora.App.Tests.Interview.Recording;

public class RecordingSequenceTests
{
    private static JsonElement[] Streams(string path)
    {
        var info = new ProcessStartInfo("ffprobe", ["-v", "error", "-show_streams", "-of", "json", path]) { RedirectStandardOutput = true };
        using var p = Process.Start(info)!;
        // Output is read to its end before waiting for the exit; the other way round, a full pipe
        // could block ffprobe and the wait with it.
        var json = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return JsonDocument.Parse(json).RootElement.GetProperty("streams").EnumerateArray().ToArray();
    }

    [Fact]
    public async Task A_practice_answer_is_written_moved_under_its_question_and_reviewed_0_3_s_later()
    {
        using var rig = new RecordingRig(RecordingProfile.Practice);
        var c = rig.Controller;
        // The question has to be set before the stop, since the file name is made from it.
        c.QuestionString = "Why do you want this job?";
        c.CreateDirectory();
        await rig.StartRecordingAsync();
        Assert.True(rig.Harness.LogContains("QuestionString : Why do you want this job?"));
        // The practice profile records upright, 720 wide and 1280 high, with stereo sound at 48000
        // Hz.
        Assert.Equal((720, 1280, 48000, 2), (c.recorder!.Settings.Width, c.recorder.Settings.Height, c.recorder.Settings.SampleRate, c.recorder.Settings.Channels));
        Assert.Equal((60, 2_954_880, 6), (c.recorder.Settings.FrameRate, c.recorder.Settings.BitRate, c.recorder.Settings.KeyFrameIntervalSeconds));
        Assert.NotNull(c.audioInput);
        Assert.False(c.microphoneSource!.Mute);
        await rig.RecordForAsync(1.5);

        await rig.StopAsync();

        // The expected stamp comes from the engine's wall clock, the same clock the controller is
        // expected to use, in a form such as Oct_19_18_42_48.
        var stamp = rig.Harness.Engine.WallClock.Now.ToString("MMM_dd_HH_mm_ss");
        // Spaces become underscores and the question mark is dropped. The leading slash belongs to
        // the name, which is why it is joined to the folder by plain concatenation.
        Assert.Equal("/Why_do_you_want_this_job" + stamp + ".mp4", c.VideoFilePathNew);
        var saved = c.InterviewVideoPath + c.VideoFilePathNew;
        Assert.True(File.Exists(saved));
        // The file is moved and not copied, so nothing may remain at the path it was written to.
        Assert.False(File.Exists(c.VideoFilePath));
        Assert.True(rig.Harness.LogContains("#### StopRecording"));
        Assert.True(rig.Harness.LogContains("#### Saved recording to: " + saved));
        // Stopping also takes the microphone's audio source off the controller's object.
        Assert.Null(rig.Controller.Owner.GetComponent<Zelvora.Platform.Audio.AudioSource>());
        var streams = Streams(saved);
        Assert.Equal(new[] { "video", "audio" }, streams.Select(s => s.GetProperty("codec_type").GetString()));

        // A second stop of the same answer changes nothing.
        await c.StopRecordingAsync();
        Assert.True(File.Exists(saved));
        Assert.DoesNotContain(rig.Harness.Logs.Lines, l => l.Level == Zelvora.Engine.Diagnostics.LogLevel.Error);

        // The review screen is due 0.3 s after the save: still closed at 0.25 s, open at 0.35 s.
        // The final count of exactly 1 also shows that the second stop scheduled no screen of its
        // own.
        Assert.Equal(0, c.ReviewScreensShown);
        rig.Harness.Advance(0.25);
        Assert.Equal(0, c.ReviewScreensShown);
        rig.Harness.Advance(0.1);
        Assert.Equal(1, c.ReviewScreensShown);
    }

    [Fact]
    public async Task Without_recordMicrophone_the_file_has_no_sound_and_the_source_stays_muted()
    {
        using var rig = new RecordingRig(RecordingProfile.VideoCv);
        // Has to be set before the start, when the writer's settings and the audio input are
        // decided.
        rig.Controller.recordMicrophone = false;
        rig.Controller.CreateDirectory();
        await rig.StartRecordingAsync();
        var settings = rig.Controller.recorder!.Settings;
        // Zero rate and zero channels are how the settings say that there is no sound track.
        Assert.Equal((0, 0), (settings.SampleRate, settings.Channels));
        Assert.Null(rig.Controller.audioInput);
        Assert.True(rig.Controller.microphoneSource!.Mute);
        await rig.RecordForAsync(1);

        await rig.StopAsync();

        var saved = rig.Controller.InterviewVideoPath + rig.Controller.VideoFilePathNew;
        Assert.StartsWith("/Video_", rig.Controller.VideoFilePathNew);
        var streams = Streams(saved);
        Assert.Equal("video", Assert.Single(streams).GetProperty("codec_type").GetString());
        // The size is read from the file itself, so it proves what was encoded and not just what
        // was asked for: 480 by 800 for a video CV.
        Assert.Equal(480, streams[0].GetProperty("width").GetInt32());
        Assert.Equal(800, streams[0].GetProperty("height").GetInt32());
    }

    [Theory]
    [InlineData("practice", 1.0)]
    [InlineData("partner", 0.0)]
    public async Task Writing_starts_one_second_after_the_microphone_delivers_except_in_the_partner_copy(string copy, double pause)
    {
        using var rig = new RecordingRig(copy == "partner" ? RecordingProfile.Partner : RecordingProfile.Practice);
        rig.Preview.InitCameraAsBackground();
        rig.Controller.StartRecording();
        var clock = rig.Harness.Engine.Clock;
        await rig.Harness.AdvanceUntilAsync(() => rig.Controller.microphoneSource?.IsPlaying == true, TimeSpan.FromSeconds(10), "the microphone to deliver");
        // The pause is measured on the engine's clock from the moment the microphone source plays,
        // so however long the device takes to deliver does not count.
        double delivered = clock.Time;
        await rig.Harness.AdvanceUntilAsync(() => rig.Controller.recorder != null, TimeSpan.FromSeconds(10), "the writer to start");
        // The 0.04 s of slack leaves room for the frame steps between checks: practice has to fall
        // within 1.0 to 1.04 s, partner within 0 to 0.04 s.
        Assert.InRange(clock.Time - delivered, pause, pause + 0.04);
        await rig.StopAsync();
    }

    [Fact]
    public void The_practice_guard_starts_nothing_past_the_last_question()
    {
        using var rig = new RecordingRig(RecordingProfile.Practice);
        // Indexes count from 0, so with three questions 2 is the last valid one and 3 is the first
        // past the end.
        rig.Controller.QuestionIndex = 3;
        rig.Controller.StartRecording();
        // Two seconds outlast the one-second pause before writing, so a start that was merely
        // delayed would show up below.
        rig.Harness.Advance(2);
        Assert.Null(rig.Controller.microphoneSource);
        Assert.Null(rig.Controller.recorder);
        Assert.False(rig.Microphone.IsRecording(null));
    }

    [Fact]
    public async Task Leaving_the_scene_mid_answer_closes_the_file_instead_of_leaving_the_encoder_running()
    {
        using var rig = new RecordingRig(RecordingProfile.Practice);
        rig.Controller.CreateDirectory();
        await rig.StartRecordingAsync();
        await rig.RecordForAsync(0.5);
        // Kept in a local because the next step replaces the scene that the controller lives in.
        var writer = rig.Controller.recorder!;

        rig.Harness.Start(_ => { }, "Elsewhere");
        await rig.Harness.AdvanceUntilAsync(() => rig.Harness.LogContains("cut short by leaving the scene was kept at"), TimeSpan.FromSeconds(30), "the file to be closed");

        Assert.True(writer.IsFinishing);
        // An answer cut short stays at the writer's own path and is not moved under a question
        // name.
        Assert.True(File.Exists(writer.OutputPath));
        Assert.Equal("video", Streams(writer.OutputPath)[0].GetProperty("codec_type").GetString());
    }

    [Fact]
    public async Task Through_the_preview_the_synthetic_flashes_and_beeps_stay_in_step()
    {
        using var rig = new RecordingRig(RecordingProfile.VideoCv);
        rig.Controller.CreateDirectory();
        await rig.StartRecordingAsync();
        // Marks come every 2 s: 6.5 s holds at least three, so one late picture cannot decide the typical offset.
        await rig.RecordForAsync(6.5);
        await rig.StopAsync();

        var saved = rig.Controller.InterviewVideoPath + rig.Controller.VideoFilePathNew;
        var flashes = FlashBeep.Flashes(saved);
        var beeps = FlashBeep.Beeps(saved);
        Assert.True(flashes.Count >= 3, $"flashes at {string.Join(", ", flashes)}");
        // Zip pairs marks by position and drops leftovers, so equal counts are checked first; one
        // missing beep would otherwise shift the later pairs.
        Assert.Equal(flashes.Count, beeps.Count);
        // A positive offset means that the sound comes after the picture. The list is sorted so
        // that its middle entry is the median.
        var offsets = flashes.Zip(beeps, (flash, beep) => beep - flash).Order().ToList();
        // A camera thread woken late on a busy machine can miss a flash's first picture (one 30 Hz frame); a lasting
        // shift of sound against picture moves every mark, and so the median.
        Assert.InRange(offsets[offsets.Count / 2], -0.02, 0.02);
        // A frame at 30 Hz lasts about 0.033 s. Added to the 0.02 s allowed for the median this
        // makes 0.053 s, so a single late picture still fits within 0.055 s.
        Assert.All(offsets, o => Assert.InRange(o, -0.055, 0.055));
    }

    [Fact]
    public async Task A_file_that_cannot_be_moved_is_logged_and_no_review_screen_opens()
    {
        using var rig = new RecordingRig(RecordingProfile.Practice);
        rig.Controller.QuestionString = "Why do you want this job?";
        rig.Controller.CreateDirectory();
        await rig.StartRecordingAsync();
        await rig.RecordForAsync(0.5);
        // The folder went away meanwhile (as when its preparation failed): the move has nowhere to go.
        Directory.Delete(rig.Controller.InterviewVideoPath, recursive: true);

        await rig.StopAsync();
        // Well past the 0.3 s after which a saved answer opens its review screen, so a count of 0
        // means that none was scheduled.
        rig.Harness.Advance(1);

        Assert.Equal(0, rig.Controller.ReviewScreensShown);
        Assert.Contains(rig.Harness.Logs.Lines, l => l.Level == Zelvora.Engine.Diagnostics.LogLevel.Error && l.Text.Contains("the recording could not be saved"));
        Assert.False(rig.Harness.LogContains("#### Saved recording to: "));
    }
}
