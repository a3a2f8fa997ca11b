/*
 * Checks the silent output against the wall clock, and the fallback to it when no device can be
 * opened. NullAudioOutput drives the mixer by itself once an AudioSystem is built on it, so these
 * tests never call Render but wait and measure. Their limits are wide because sleeps and thread
 * scheduling are not exact.
 */
using System.Diagnostics;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Tests.Audio;

public class NullAudioOutputTests
{
    [Fact]
    public void Consumes_the_mix_at_real_time_pace()
    {
        var format = new PcmFormat(48000, 2);
        using var output = new NullAudioOutput(format);
        var system = new AudioSystem(output);
        long samples = 0;
        // Counts samples of the whole mix while the test thread sleeps, hence the interlocked add
        // and read.
        using var tap = system.Mixer.AddTap((s, f) => Interlocked.Add(ref samples, s.Length));

        var watch = Stopwatch.StartNew();
        Thread.Sleep(1500);
        long consumed = Interlocked.Read(ref samples) / format.Channels;
        double elapsed = watch.Elapsed.TotalSeconds;

        // FramesRendered is read after the tap's count and the output is still running, so it may
        // be further ahead than behind. 480 frames are 10 ms at this rate.
        Assert.InRange(system.Mixer.FramesRendered, consumed - 480, consumed + 480 * 4);
        // Neither free-running (far more) nor stalled (far less): one block of slack either way.
        double rate = consumed / elapsed;
        Assert.InRange(rate, format.SampleRate * 0.85, format.SampleRate * 1.05);
    }

    [Fact]
    public void A_source_on_the_silent_output_plays_its_clip_in_real_time_and_stops_at_its_end()
    {
        var format = new PcmFormat(8000, 1);
        using var output = new NullAudioOutput(format);
        var system = new AudioSystem(output);
        var voice = system.Mixer.CreateVoice();
        var queue = new SampleQueue(format);
        // 4000 frames at 8000 Hz last 0.5 s, which the time range below brackets.
        queue.Append(new float[4000]);
        queue.Complete();
        var ended = new ManualResetEventSlim();
        voice.Ended += ended.Set;

        var watch = Stopwatch.StartNew();
        voice.Play(queue);
        Assert.True(ended.Wait(TimeSpan.FromSeconds(5)));

        Assert.InRange(watch.Elapsed.TotalSeconds, 0.4, 1.5);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Without_a_device_the_system_falls_back_to_the_silent_output_and_says_so_once()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        using var first = AudioSystem.Open(log, new PcmFormat(44100, 1), _ => null);
        // Both systems share one log, so the single message asserted below covers two fallbacks.
        using var second = AudioSystem.Open(log, new PcmFormat(44100, 1), _ => null);

        Assert.True(first.Output.IsSilent);
        Assert.Equal(44100, first.OutputSampleRate);
        Assert.Equal(AudioSpeakerMode.Mono, first.SpeakerMode);
        Assert.Single(sink.Lines, l => l.Text == AudioSystem.SilentOutputMessage);
    }
}
