using Zelvora.Platform.Audio;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Tests.Recording;

public class SyncTests
{
    private const int Rate = 48000;

    /// <summary>Plays the renderer's part: draws the synthetic picture of the moment and hands it on.</summary>
    private sealed class PatternRenderer(int width, int height) : IFrameSource
    {
        private readonly byte[] _rgba = new byte[width * height * 4];
        private long _frame;

        public event FrameHandler? FrameReady;

        public void Render(double time)
        {
            SyntheticPattern.Render(_rgba, width, height, time, _frame++);
            FrameReady?.Invoke(_rgba, width, height, 0);
        }
    }

    private sealed class MicrophoneSource(AudioClip clip) : IRecordableAudio
    {
        public AudioClip? Clip => clip;
        public bool SilencedByRecorder { get; set; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Flashes_and_beeps_land_at_the_same_instants_in_the_file(bool unevenFrames)
    {
        // The devices have run for a while when the answer starts; the recording's clock starts at zero.
        const double devicesStart = 0.37;
        var world = new ManualRecordingClock(devicesStart);
        var recording = new ManualRecordingClock();
        var clip = AudioClip.Create("Microphone", 100, Rate, 1, loop: true);
        using var mic = new SyntheticMicrophone(clip, world, realtime: false);
        var source = new MicrophoneSource(clip);
        var renderer = new PatternRenderer(240, 400);

        var writer = new Mp4Writer(new Mp4WriterSettings(240, 400, 60, Rate, 2, 1_000_000, 6)
        {
            OutputDirectory = TestMedia.TempFolder(),
            WaitForEncoder = true,
        });
        var camera = new CameraInput(writer, recording, renderer);
        var audio = new AudioInput(writer, recording, source, mute: true, realtime: false);
        Assert.True(source.SilencedByRecorder);
        // Collected once before the microphone has delivered anything: the start must still be placed exactly.
        audio.Pump();

        var random = new Random(7);
        for (int n = 0; n < 5 * 60; n++)
        {
            double step = 1 / 60.0;
            // A renderer that misses its moment now and then: late frames, early frames, and a stall of three frames.
            if (unevenFrames) step += n == 100 ? 3 / 60.0 : (random.NextDouble() - 0.5) * 0.012;
            world.Advance(step);
            recording.Advance(step);
            if (n % 3 == 0)
            {
                mic.Pump();
                audio.Pump();
            }
            renderer.Render(world.Timestamp);
        }
        audio.Dispose();
        camera.Dispose();
        Assert.False(source.SilencedByRecorder);
        var path = await writer.FinishWriting();

        var flashes = MediaDecode.Onsets(MediaDecode.FrameBrightness(path).Select(b => b > 200).ToList(), 1 / 60.0, 0.5);
        var beeps = MediaDecode.Onsets(MediaDecode.MonoSamples(path, Rate).Select(s => Math.Abs(s) > 0.1f).ToList(), 1.0 / Rate, 0.5);

        // Marks at 1 s, 3 s and 5 s on the devices' clock are 0.63 s, 2.63 s and 4.63 s into the answer.
        var expected = new[] { 1.0, 3.0, 5.0 }.Select(t => t - devicesStart).Where(t => t < recording.Timestamp - 0.2).ToArray();
        Assert.Equal(expected.Length, flashes.Count);
        Assert.Equal(expected.Length, beeps.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.InRange(beeps[i] - expected[i], -0.005, 0.005);
            Assert.InRange(flashes[i] - beeps[i], -0.02, 0.02);
        }
    }

    [Fact]
    public async Task An_answer_longer_than_the_looping_clip_keeps_all_of_its_sound()
    {
        var clock = new ManualRecordingClock();
        // A 3 s ring recorded for 12 s: the microphone wraps four times under the reader.
        var clip = AudioClip.Create("Microphone", 3, Rate, 1, loop: true);
        using var mic = new SyntheticMicrophone(clip, clock, realtime: false);
        var renderer = new PatternRenderer(64, 64);
        var writer = new Mp4Writer(new Mp4WriterSettings(64, 64, 60, Rate, 1, 200_000, 6)
        {
            OutputDirectory = TestMedia.TempFolder(),
            WaitForEncoder = true,
        });
        var camera = new CameraInput(writer, clock, renderer);
        var audio = new AudioInput(writer, clock, new MicrophoneSource(clip), realtime: false);
        for (int n = 0; n < 12 * 60; n++)
        {
            clock.Advance(1 / 60.0);
            mic.Pump();
            audio.Pump();
            renderer.Render(clock.Timestamp);
        }
        audio.Dispose();
        camera.Dispose();
        var path = await writer.FinishWriting();

        var beeps = MediaDecode.Onsets(MediaDecode.MonoSamples(path, Rate).Select(s => Math.Abs(s) > 0.1f).ToList(), 1.0 / Rate, 0.5);
        Assert.Equal(new[] { 1.0, 3.0, 5.0, 7.0, 9.0, 11.0 }, beeps.Select(b => Math.Round(b, 2)));
        Assert.InRange(MediaProbe.Of(path).Duration, 11.98, 12.05);
    }
}
