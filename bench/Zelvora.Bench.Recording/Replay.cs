using Zelvora.Platform.Audio;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Recording;

namespace Zelvora.Bench.Recording;

/// <summary>A renderer stand-in: hands on pre-drawn frames at the frame rate, paced by the clock, as a window would.</summary>
internal sealed class ReplayRenderer : IFrameSource
{
    private readonly byte[][] _frames;
    private readonly int _width, _height, _rate;

    public ReplayRenderer(int width, int height, int rate, int distinct)
    {
        _width = width;
        _height = height;
        _rate = rate;
        _frames = new byte[distinct][];
        for (int i = 0; i < distinct; i++)
        {
            _frames[i] = new byte[width * height * 4];
            SyntheticPattern.Render(_frames[i], width, height, 0.05 + i / (double)rate, i);
        }
    }

    public event FrameHandler? FrameReady;

    public byte[] Frame(long n) => _frames[n % _frames.Length];

    /// <summary>Raises one frame per slot until <paramref name="seconds"/> have passed on <paramref name="clock"/>.</summary>
    public void Run(IRecordingClock clock, double seconds)
    {
        long total = (long)(seconds * _rate);
        for (long n = 0; n < total; n++)
        {
            double due = n / (double)_rate;
            // Sleeping past the moment by a fraction of a millisecond is harmless; spinning would count as recording CPU.
            double wait = due - clock.Timestamp;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            FrameReady?.Invoke(Frame(n), _width, _height, 0);
        }
    }
}

/// <summary>A clip as a recordable source, for feeding an audio input without a sound output.</summary>
internal sealed class ClipSource(AudioClip clip) : IRecordableAudio
{
    public AudioClip? Clip => clip;
    public bool SilencedByRecorder { get; set; }
}
