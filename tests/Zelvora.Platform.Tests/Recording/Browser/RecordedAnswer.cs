using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Tests.Recording.Browser;

/// <summary>
/// About three seconds of an answer, recorded in real time from the synthetic camera and microphone through the
/// same inputs and writer settings the interview recorder uses.
/// </summary>
public sealed class RecordedAnswer : IAsyncLifetime
{
    public const int Width = 480;
    public const int Height = 800;
    private const int Rate = 48000;

    public string Path { get; private set; } = "";

    /// <summary>How long the inputs fed the writer, on the recording's clock.</summary>
    public double Seconds { get; private set; }

    public async Task InitializeAsync()
    {
        var log = new Log();
        using var microphones = new MicrophoneService(log, useSynthetic: true);
        var clip = microphones.Start(null, loop: true, lengthSeconds: 10, frequency: Rate);
        using var camera = new CameraService(log, useSynthetic: true).Open(SyntheticCameraOptions.DefaultName, Width, Height, 60);
        using var pictures = new TextureFrameSource(camera);
        var writer = new Mp4Writer(new Mp4WriterSettings(Width, Height, 60, Rate, 2, 2_954_880, 6)
        {
            OutputDirectory = TestMedia.TempFolder(),
        }, log);
        camera.Play();
        var clock = new RealtimeClock();
        using (new CameraInput(writer, clock, pictures))
        using (new AudioInput(writer, clock, new Microphone(clip), mute: true))
        {
            await Task.Delay(TimeSpan.FromSeconds(3));
            Seconds = clock.Timestamp;
        }
        camera.Stop();
        microphones.End(null);
        Path = await writer.FinishWriting();
    }

    public Task DisposeAsync()
    {
        File.Delete(Path);
        return Task.CompletedTask;
    }

    private sealed class Microphone(AudioClip clip) : IRecordableAudio
    {
        public AudioClip? Clip => clip;
        public bool SilencedByRecorder { get; set; }
    }
}
