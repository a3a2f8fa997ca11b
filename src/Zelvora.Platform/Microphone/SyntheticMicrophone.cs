using Zelvora.Platform.Audio;
using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Microphone;

/// <summary>
/// A microphone for machines without one: tone bursts at the <see cref="SyncMarks"/> instants, written into the
/// clip in 10 ms chunks as the clock moves on, like a device's callback would.
/// </summary>
public sealed class SyntheticMicrophone : ICaptureSession
{
    public const string DeviceName = "Synthetic microphone (tone bursts)";

    private readonly IRecordingClock _clock;
    private readonly object _gate = new();
    private readonly Thread? _thread;
    private volatile bool _stopped;
    private long _frames;

    /// <param name="clock">The time line of the beeps; a manual clock with <paramref name="realtime"/> off lets the caller <see cref="Pump"/>.</param>
    public SyntheticMicrophone(AudioClip clip, IRecordingClock clock, bool realtime = true)
    {
        Clip = clip;
        _clock = clock;
        // The clip starts at the clock's present, as a device that is switched on now.
        _frames = (long)Math.Floor(clock.Timestamp * clip.SampleRate);
        StartFrame = _frames;
        if (realtime)
        {
            _thread = new Thread(Run) { Name = "synthetic-microphone", IsBackground = true };
            _thread.Start();
        }
    }

    public AudioClip Clip { get; }

    /// <summary>The clock frame the clip's first frame stands for.</summary>
    public long StartFrame { get; }

    /// <summary>Writes every whole 10 ms chunk that the clock has reached.</summary>
    public void Pump()
    {
        lock (_gate)
        {
            int rate = Clip.SampleRate, channels = Clip.Channels, chunk = rate / 100;
            long due = (long)Math.Floor(_clock.Timestamp * rate);
            var buffer = new float[chunk * channels];
            while (!_stopped && due - _frames >= chunk)
            {
                for (int i = 0; i < chunk; i++)
                {
                    double t = (double)(_frames + i) / rate;
                    float v = SyncMarks.IsOn(t) ? 0.5f * (float)Math.Sin(2 * Math.PI * SyncMarks.BeepHertz * t) : 0f;
                    for (int c = 0; c < channels; c++) buffer[i * channels + c] = v;
                }
                Clip.Write(buffer);
                _frames += chunk;
            }
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _thread?.Join();
    }

    private void Run()
    {
        while (!_stopped)
        {
            Pump();
            Thread.Sleep(5);
        }
    }
}
