using SoundFlow.Abstracts.Devices;
using SoundFlow.Backends.MiniAudio;
using SoundFlow.Enums;
using SoundFlow.Structs;
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Microphone;

/// <summary>A capture device (miniaudio through SoundFlow) writing float samples into the clip from its callback.</summary>
internal sealed class DeviceMicrophone : ICaptureSession
{
    private readonly AudioCaptureDevice _device;

    public DeviceMicrophone(MiniAudioEngine engine, DeviceInfo? device, AudioClip clip)
    {
        Clip = clip;
        var format = new AudioFormat
        {
            Format = SampleFormat.F32,
            Channels = clip.Channels,
            SampleRate = clip.SampleRate,
            Layout = AudioFormat.GetLayoutFromChannels(clip.Channels),
        };
        // miniaudio converts whatever the hardware gives to this format, the rate included.
        _device = engine.InitializeCaptureDevice(device, format);
        _device.OnAudioProcessed += OnSamples;
        _device.Start();
    }

    public AudioClip Clip { get; }

    public void Dispose()
    {
        _device.OnAudioProcessed -= OnSamples;
        _device.Stop();
        _device.Dispose();
    }

    private void OnSamples(Span<float> samples, Capability capability) => Clip.Write(samples);
}
