using SoundFlow.Abstracts.Devices;
using SoundFlow.Backends.MiniAudio;
using SoundFlow.Backends.MiniAudio.Enums;
using SoundFlow.Enums;
using SfFormat = SoundFlow.Structs.AudioFormat;

namespace Zelvora.Platform.Audio;

/// <summary>The default sound device through miniaudio; our mixer is the only component on its master mixer.</summary>
public sealed class SoundFlowAudioOutput : IAudioOutput
{
    // miniaudio's own null backend is left out on purpose: without a real device we want our stand-in, which says so.
    private static readonly MiniAudioBackend[] RealBackends =
    [
        MiniAudioBackend.PulseAudio, MiniAudioBackend.Alsa, MiniAudioBackend.Jack,
        MiniAudioBackend.Wasapi, MiniAudioBackend.CoreAudio, MiniAudioBackend.Oss, MiniAudioBackend.Sndio,
    ];

    private readonly MiniAudioEngine _engine;
    private readonly AudioPlaybackDevice _device;

    private SoundFlowAudioOutput(MiniAudioEngine engine, AudioPlaybackDevice device, PcmFormat format)
    {
        _engine = engine;
        _device = device;
        Format = format;
    }

    public PcmFormat Format { get; }
    public bool IsSilent => false;

    /// <summary>Opens the default playback device, or returns null with the reason when there is none.</summary>
    public static SoundFlowAudioOutput? TryOpen(PcmFormat format, out string? failure)
    {
        MiniAudioEngine? engine = null;
        try
        {
            engine = new MiniAudioEngine(RealBackends);
            engine.UpdateAudioDevicesInfo();
            if (engine.PlaybackDevices.Length == 0)
            {
                engine.Dispose();
                failure = "no playback device";
                return null;
            }
            var sfFormat = new SfFormat
            {
                Format = SampleFormat.F32,
                Channels = format.Channels,
                Layout = SfFormat.GetLayoutFromChannels(format.Channels),
                SampleRate = format.SampleRate,
            };
            var device = engine.InitializePlaybackDevice(null, sfFormat);
            failure = null;
            return new SoundFlowAudioOutput(engine, device, format);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            engine?.Dispose();
            failure = e.Message;
            return null;
        }
    }

    public void Start(AudioRender render)
    {
        _device.MasterMixer.AddComponent(SoundFlowMixSource.Create(_engine, _device.Format, render));
        _device.Start();
    }

    public void Dispose()
    {
        _device.Stop();
        _device.Dispose();
        _engine.Dispose();
    }
}
