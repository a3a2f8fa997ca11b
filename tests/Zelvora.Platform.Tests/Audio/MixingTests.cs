/*
 * Checks the arithmetic of AudioMixer on its own, with no engine or output. A test creates voices,
 * gives them a SampleQueue to play and calls Render, where the length of the buffer decides how
 * much of the queue is used up. Taps collect what a voice delivers, so a test can tell a voice
 * that is kept out of the mix from one that has stopped advancing.
 */
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Tests.Audio;

public class MixingTests
{
    private static readonly PcmFormat Mono = new(8000, 1);

    [Fact]
    public void Mute_keeps_a_voice_out_of_the_mix_but_its_tap_still_gets_every_sample()
    {
        var mixer = new AudioMixer(Mono);
        var voice = mixer.CreateVoice();
        var tapped = new List<float>();
        voice.AddTap((s, _) => tapped.AddRange(s.ToArray()));
        var queue = new SampleQueue(Mono);
        queue.Append([0.5f, 0.25f, -0.5f, 0.75f]);
        voice.Mute = true;
        voice.Play(queue);

        var mix = new float[4];
        mixer.Render(mix);

        Assert.Equal(new float[4], mix);
        Assert.Equal([0.5f, 0.25f, -0.5f, 0.75f], tapped);
    }

    [Fact]
    public void A_silencing_tap_hides_the_voice_only_while_it_is_attached()
    {
        var mixer = new AudioMixer(Mono);
        var voice = mixer.CreateVoice();
        var queue = new SampleQueue(Mono);
        queue.Append([0.1f, 0.2f, 0.3f, 0.4f]);
        voice.Play(queue);
        var tapped = new List<float>();
        var tap = voice.AddTap((s, _) => tapped.AddRange(s.ToArray()), silenceOutput: true);

        var first = new float[2];
        mixer.Render(first);
        tap.Dispose();
        var second = new float[2];
        mixer.Render(second);

        Assert.Equal(new float[2], first);
        Assert.Equal([0.1f, 0.2f], tapped);
        // The second block starts at the third sample: the voice kept moving through its queue
        // while the tap silenced it.
        Assert.Equal([0.3f, 0.4f], second);
    }

    [Fact]
    public void Voices_are_summed_scaled_by_their_volume_and_the_listener_volume_then_clipped()
    {
        var mixer = new AudioMixer(Mono) { ListenerVolume = 0.5f };
        var a = mixer.CreateVoice();
        var b = mixer.CreateVoice();
        var qa = new SampleQueue(Mono);
        var qb = new SampleQueue(Mono);
        qa.Append([0.4f, 1f, -1f]);
        qb.Append([0.2f, 1f, -1f]);
        b.Volume = 0.5f;
        var tappedB = new List<float>();
        b.AddTap((s, _) => tappedB.AddRange(s.ToArray()));
        a.Play(qa);
        b.Play(qb);
        mixer.ListenerVolume = 4f; // clamped to full
        mixer.ListenerVolume = 0.5f;

        var mix = new float[3];
        mixer.Render(mix);

        // (0.4 + 0.2 * 0.5) * 0.5 = 0.25. The next sample is (1 + 1 * 0.5) * 0.5 = 0.75: clipping
        // comes after the listener volume, as clipping the sum of 1.5 first would give 0.5.
        Assert.Equal(0.25f, mix[0], 5);
        Assert.Equal(0.75f, mix[1], 5);
        Assert.Equal(-0.75f, mix[2], 5);
        // A voice's tap sees its own volume, not the listener's.
        Assert.Equal([0.1f, 0.5f, -0.5f], tappedB);
    }

    [Fact]
    public void A_voice_stops_playing_and_says_so_once_its_stream_has_ended()
    {
        var mixer = new AudioMixer(Mono);
        var voice = mixer.CreateVoice();
        int ended = 0;
        voice.Ended += () => ended++;
        var queue = new SampleQueue(Mono);
        queue.Append([0.5f, 0.5f, 0.5f]);
        // Marks the end of the stream, so that running out of samples ends the voice.
        queue.Complete();
        voice.Play(queue);

        mixer.Render(new float[2]);
        // Two of the three samples are used, so the voice still has one to play.
        Assert.True(voice.IsPlaying);
        var tail = new float[4];
        mixer.Render(tail);
        // One more render after the end shows that Ended is not raised again.
        mixer.Render(new float[4]);

        Assert.False(voice.IsPlaying);
        Assert.Equal(1, ended);
        Assert.Equal([0.5f, 0f, 0f, 0f], tail);
    }

    /// <summary>
    /// Mono is copied to both stereo channels, and stereo to mono is the average: (0.5 + 0.25) / 2
    /// = 0.375 and (-1 + 0) / 2 = -0.5. With more outputs than inputs, the extra channels stay
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(1, 2, new[] { 0.5f, -0.25f }, new[] { 0.5f, 0.5f, -0.25f, -0.25f })]
    [InlineData(2, 1, new[] { 0.5f, 0.25f, -1f, 0f }, new[] { 0.375f, -0.5f })]
    [InlineData(2, 2, new[] { 0.5f, 0.25f }, new[] { 0.5f, 0.25f })]
    [InlineData(2, 4, new[] { 0.5f, 0.25f }, new[] { 0.5f, 0.25f, 0f, 0f })]
    public void Channels_are_mapped_to_the_output(int from, int to, float[] input, float[] expected)
    {
        var mixer = new AudioMixer(new PcmFormat(8000, to));
        var voice = mixer.CreateVoice();
        var queue = new SampleQueue(new PcmFormat(8000, from));
        queue.Append(input);
        voice.Play(queue);

        var mix = new float[expected.Length];
        mixer.Render(mix);

        Assert.Equal(expected, mix);
    }

    [Fact]
    public void A_stream_at_another_rate_is_resampled_in_step_with_time()
    {
        // A 1 kHz ramp played at 4 kHz: four output frames per input frame, linearly between them.
        var mixer = new AudioMixer(new PcmFormat(4000, 1));
        var voice = mixer.CreateVoice();
        var queue = new SampleQueue(new PcmFormat(1000, 1));
        queue.Append([0f, 0.4f, 0.8f]);
        voice.Play(queue);

        var mix = new float[8];
        // Eight output frames reach input position 7 / 4 = 1.75, so three input samples are
        // enough. The last value is 0.4 + 0.75 * (0.8 - 0.4) = 0.7.
        mixer.Render(mix);

        float[] expected = [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], mix[i], 5);
    }
}
