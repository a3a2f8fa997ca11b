/*
 * Checks that SoundFlowMixSource carries the samples of a render callback through SoundFlow's
 * master mixer without changing their level, in mono and stereo. The test calls Process itself, so
 * no playback has to be started.
 */
using SoundFlow.Backends.MiniAudio;
using SoundFlow.Components;
using SoundFlow.Enums;
using Zelvora.Platform.Audio;
using SfFormat = SoundFlow.Structs.AudioFormat;

namespace Zelvora.Platform.Tests.Audio;

public class SoundFlowMixSourceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_device_mixer_plays_our_mix_at_its_own_level(int channels)
    {
        using var engine = new MiniAudioEngine();
        var format = new SfFormat { Format = SampleFormat.F32, Channels = channels, SampleRate = 48000, Layout = SfFormat.GetLayoutFromChannels(channels) };
        float[] ours = [0.5f, -0.25f, 0.75f, -1f, 0.1f, 0f, 0.3f, -0.3f];
        var master = new Mixer(engine, format, isMasterMixer: true);
        // The callback copies from the start of the array on each call, so the comparison relies
        // on Process asking for the whole block at once.
        master.AddComponent(SoundFlowMixSource.Create(engine, format, b => ours.AsSpan(0, b.Length).CopyTo(b)));

        var played = new float[ours.Length];
        master.Process(played, channels);

        for (int i = 0; i < ours.Length; i++) Assert.Equal(ours[i], played[i], 5);
    }
}
