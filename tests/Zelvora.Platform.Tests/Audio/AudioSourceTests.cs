/*
 * Checks how an AudioSource plays its clip into the mix, using a ManualAudioOutput in place of a
 * device. The constructor registers an AudioSystem over that output with the engine and adds the
 * source to a new root object. A test sets a clip, calls Play and then pulls frames, so playback
 * moves on only when Pull is called.
 */
using Zelvora.Engine;
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// At 1000 Hz mono a frame is one float and lasts one millisecond. The clips use the same rate,
    /// so their samples can be compared without resampling.
    /// </summary>
    private static readonly PcmFormat Format = new(1000, 1);
    private readonly ManualAudioOutput _output = new(Format);
    private readonly GameEngine _engine = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _engine.Services.Set(new AudioSystem(_output));
        _source = _engine.Scenes.Active.CreateRoot("Speaker").AddComponent<AudioSource>();
    }

    [Fact]
    public void A_clip_plays_once_from_its_start_and_then_stops()
    {
        _source.Clip = AudioClip.FromSamples("beep", [0.1f, 0.2f, 0.3f], 1000, 1);

        _source.Play();
        Assert.True(_source.IsPlaying);
        var heard = _output.Pull(5);
        _output.Pull(1);

        Assert.Equal([0.1f, 0.2f, 0.3f, 0f, 0f], heard);
        Assert.False(_source.IsPlaying);
        // Time stays at the end of the clip, 3 frames / 1000 Hz = 0.003 s, and does not count the
        // silent frames pulled after it.
        Assert.Equal(0.003f, _source.Time, 5);
    }

    [Fact]
    public void A_looping_source_wraps_round_its_clip_and_stop_silences_it()
    {
        _source.Clip = AudioClip.FromSamples("beep", [0.1f, 0.2f, 0.3f], 1000, 1);
        _source.Loop = true;

        _source.Play();
        var heard = _output.Pull(7);
        _source.Stop();
        var after = _output.Pull(3);

        Assert.Equal([0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f], heard);
        // Seven frames are two rounds of three plus one, so the position is 1 / 1000 s. The three
        // frames pulled after Stop do not move it.
        Assert.Equal(0.001f, _source.Time, 5);
        Assert.False(_source.IsPlaying);
        Assert.Equal(new float[3], after);
    }

    [Fact]
    public void A_muted_microphone_source_is_not_heard_but_its_tap_gets_the_clip_at_its_volume()
    {
        var microphone = new AudioClip("Microphone", 4, 1000, 1, loop: true);
        microphone.Write([0.4f, -0.4f, 0.8f, -0.8f]);
        _source.Clip = microphone;
        _source.Loop = true;
        _source.Mute = true;
        _source.Volume = 0.5f;
        var tapped = new List<float>();
        using var tap = _source.AddTap((s, f) =>
        {
            Assert.Equal(Format, f);
            tapped.AddRange(s.ToArray());
        });

        _source.Play();
        var heard = _output.Pull(6);

        Assert.Equal(new float[6], heard);
        // The tap sits after the volume but before the mute: 0.4 * 0.5 = 0.2. Six frames from a
        // clip of four wrap to its first two samples.
        Assert.Equal([0.2f, -0.2f, 0.4f, -0.4f, 0.2f, -0.2f], tapped);
    }

    [Fact]
    public void The_listener_volume_and_output_format_are_the_systems()
    {
        var system = AudioSystem.Of(_engine);
        system.ListenerVolume = 0.5f;
        _source.Clip = AudioClip.FromSamples("beep", [0.8f], 1000, 1);

        _source.Play();

        Assert.Equal([0.4f], _output.Pull(1));
        Assert.Equal(1000, system.OutputSampleRate);
        Assert.Equal(AudioSpeakerMode.Mono, system.SpeakerMode);
        Assert.Equal(Format, _source.OutputFormat);
    }

    [Fact]
    public void A_source_removed_from_its_object_leaves_the_mix()
    {
        // 100 frames with only 10 pulled before the removal, so the silence afterwards cannot come
        // from the clip running out.
        _source.Clip = AudioClip.FromSamples("hum", new float[100].Select(_ => 0.5f).ToArray(), 1000, 1);
        _source.Play();
        _output.Pull(10);

        _source.Owner.DestroyComponent(_source);

        Assert.Equal(new float[10], _output.Pull(10));
    }
}
