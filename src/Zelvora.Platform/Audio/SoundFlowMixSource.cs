using SoundFlow.Abstracts;
using SoundFlow.Components;
using SfFormat = SoundFlow.Structs.AudioFormat;

namespace Zelvora.Platform.Audio;

/// <summary>
/// Our mix as a component of a SoundFlow mixer. The library pans every component, which at the centre scales
/// stereo by half; the component's volume is set to undo whatever gain the library applies, measured once.
/// </summary>
internal sealed class SoundFlowMixSource : SoundComponent
{
    private readonly AudioRender _render;

    private SoundFlowMixSource(AudioEngine engine, SfFormat format, AudioRender render)
        : base(engine, format) => _render = render;

    public override string Name { get; set; } = "zelvora mix";

    public static SoundFlowMixSource Create(AudioEngine engine, SfFormat format, AudioRender render)
    {
        var source = new SoundFlowMixSource(engine, format, render);
        float gain = MeasureGain(engine, format);
        if (gain > 0) source.Volume = 1f / gain;
        return source;
    }

    protected override void GenerateAudio(Span<float> buffer, int channels) => _render(buffer);

    private static float MeasureGain(AudioEngine engine, SfFormat format)
    {
        using var mixer = new Mixer(engine, format);
        var probe = new SoundFlowMixSource(engine, format, b => b.Fill(0.5f));
        mixer.AddComponent(probe);
        var block = new float[format.Channels * 4];
        mixer.Process(block, format.Channels);
        mixer.RemoveComponent(probe);
        probe.Dispose();
        return block[0] / 0.5f;
    }
}
