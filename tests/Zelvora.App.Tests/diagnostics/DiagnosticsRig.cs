using Zelvora.App.Scenes.AudioTest;
using Zelvora.App.Scenes.TTSTest;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Microphone;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Diagnostics;

/// <summary>
/// A diagnostic scene on the synthetic microphone (its first take starts at a mark-free zero) and the silent output,
/// which still plays in real time, with everything the output plays kept in <see cref="Heard"/>.
/// </summary>
public sealed class DiagnosticsRig : IDisposable
{
    public DiagnosticsRig(string scene, int width = 540, int height = 960)
    {
        H = new SceneHarness(width, height);
        Microphone = new MicrophoneService(H.Engine.Log, useSynthetic: true, syntheticClock: new ClockFromFirstRead());
        H.Engine.Services.Set<IMicrophone>(Microphone);
        Audio = new AudioSystem(new NullAudioOutput(new PcmFormat(48000, 2)));
        H.Engine.Services.Set(Audio);
        Heard = HeardSound.AtOutput(Audio.Mixer);
        H.Register(AudioTestScene.SceneName, AudioTestScene.Build);
        H.Register(TTSTestScene.SceneName, TTSTestScene.Build);
        H.Load(scene);
    }

    public SceneHarness H { get; }
    public MicrophoneService Microphone { get; }
    public AudioSystem Audio { get; }
    public HeardSound Heard { get; }

    public T Component<T>(string objectName) where T : class
        => H.Find(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"{objectName} has no {typeof(T).Name}");

    /// <summary>Frames for <paramref name="seconds"/> of real time, for waits where the point is that nothing happens.</summary>
    public async Task IdleAsync(double seconds)
    {
        for (int i = 0; i < seconds * 100; i++)
        {
            H.Frame();
            await Task.Delay(10);
        }
    }

    public void Dispose()
    {
        H.Engine.Quit();
        Heard.Dispose();
        Microphone.Dispose();
        Audio.Dispose();
    }
}
