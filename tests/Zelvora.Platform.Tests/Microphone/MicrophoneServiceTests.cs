/*
 * Tests the microphone service with both values of its synthetic switch, and the synthetic
 * microphone alone on a clock moved by hand. The first test waits in real time for samples; the
 * second writes four seconds at once with Pump and works out when each loud sample sounded.
 */
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Tests.Microphone;

public class MicrophoneServiceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Default_microphone_delivers_into_a_looping_clip_of_the_asked_length_and_rate(bool useSynthetic)
    {
        var log = new Log();
        using var mic = new MicrophoneService(log, useSynthetic);
        Assert.NotEmpty(mic.Devices);
        var clip = mic.Start(null, loop: true, lengthSeconds: 100, frequency: 44100);
        // Samples arrive in their own time, so this polls for up to 200 waits of 10 ms.
        for (int i = 0; i < 200 && mic.GetPosition(null) == 0; i++) await Task.Delay(10);

        Assert.True(mic.GetPosition(null) > 0);
        Assert.Equal(4_410_000, clip.LengthFrames);
        Assert.Equal(44100, clip.SampleRate);
        Assert.True(clip.Loop);
        Assert.True(mic.IsRecording(null));
        mic.End(null);
        Assert.False(mic.IsRecording(null));
        Assert.Equal(0, mic.GetPosition(null));
    }

    [Fact]
    public void Synthetic_microphone_beeps_at_the_marks_of_its_clock()
    {
        var clock = new ManualRecordingClock();
        // The clock moves before the microphone is made, so frame 0 lies at 0.5 s, and the 1 s
        // beep must begin at about frame 24,000: 0.5 + 24,000 / 48,000.
        clock.Advance(0.5);
        var clip = new Zelvora.Platform.Audio.AudioClip("mic", 48000 * 10, 48000, 1, loop: true);
        using var mic = new SyntheticMicrophone(clip, clock, realtime: false);
        clock.Advance(4);
        mic.Pump();

        Assert.Equal(4 * 48000, clip.FramesWritten);
        var all = new float[clip.FramesWritten];
        clip.Read(0, all);
        // The clip began at 0.5 s on the clock; beeps start at 1 s and 3 s and last 0.1 s.
        var loud = Enumerable.Range(0, all.Length).Where(i => Math.Abs(all[i]) > 0.01).Select(i => 0.5 + i / 48000.0).ToList();
        Assert.InRange(loud.First(), 1.0, 1.001);
        Assert.InRange(loud.Where(t => t < 2).Last(), 1.099, 1.1);
        Assert.InRange(loud.First(t => t > 2), 3.0, 3.001);
        Assert.DoesNotContain(loud, t => t is > 1.1 and < 3.0);
    }
}
