using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Tests.Audio;

/// <summary>An output the test pulls by hand, so mixing is checked block by block without a clock.</summary>
internal sealed class ManualAudioOutput(PcmFormat format) : IAudioOutput
{
    private AudioRender? _render;

    public PcmFormat Format { get; } = format;
    public bool IsSilent => true;

    public void Start(AudioRender render) => _render = render;

    public float[] Pull(int frames)
    {
        var block = new float[frames * Format.Channels];
        _render!(block);
        return block;
    }

    public void Dispose() { }
}
