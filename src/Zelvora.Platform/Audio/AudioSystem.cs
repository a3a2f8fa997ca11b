using Zelvora.Engine;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Platform.Audio;

/// <summary>
/// The app's sound output: one mixer on one output, the listener volume, the output's rate and speaker mode.
/// The desktop host registers one in the engine's services; <see cref="Of"/> opens the default one on first use.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int DefaultSampleRate = 48000;
    public const string SilentOutputMessage = "no sound device: silent output";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Log, object> SilentLogged = new();

    public AudioSystem(IAudioOutput output)
    {
        Output = output;
        Mixer = new AudioMixer(output.Format);
        output.Start(Mixer.Render);
    }

    public IAudioOutput Output { get; }
    public AudioMixer Mixer { get; }

    public int OutputSampleRate => Output.Format.SampleRate;

    public AudioSpeakerMode SpeakerMode => (AudioSpeakerMode)Output.Format.Channels;

    public float ListenerVolume
    {
        get => Mixer.ListenerVolume;
        set => Mixer.ListenerVolume = value;
    }

    /// <summary>
    /// Opens the default sound device, or the silent stand-in when there is none (said once per log).
    /// ZELVORA_AUDIO=null forces the stand-in, for runs that must not make a sound.
    /// </summary>
    public static AudioSystem Open(Log log, int sampleRate = DefaultSampleRate, AudioSpeakerMode mode = AudioSpeakerMode.Stereo)
        => Open(log, new PcmFormat(sampleRate, (int)mode), f => Environment.GetEnvironmentVariable("ZELVORA_AUDIO") == "null"
            ? null
            : SoundFlowAudioOutput.TryOpen(f, out _));

    internal static AudioSystem Open(Log log, PcmFormat format, Func<PcmFormat, IAudioOutput?> openDevice)
    {
        var output = openDevice(format);
        if (output == null)
        {
            if (SilentLogged.TryAdd(log, new object())) log.Warning(SilentOutputMessage);
            output = new NullAudioOutput(format);
        }
        return new AudioSystem(output);
    }

    /// <summary>The engine's audio system, opened and registered on first use and closed when the app quits.</summary>
    public static AudioSystem Of(GameEngine engine)
    {
        var system = engine.Services.TryGet<AudioSystem>();
        if (system != null) return system;
        system = Open(engine.Log);
        engine.Services.Set(system);
        engine.Quitting += system.Dispose;
        return system;
    }

    public void Dispose() => Output.Dispose();
}
