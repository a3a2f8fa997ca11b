using System.Diagnostics;

namespace Zelvora.Platform.Audio;

/// <summary>
/// The output when there is no sound device: nothing is heard, but the mix is pulled at real-time pace,
/// so taps, recorders and anything timed by what has been played behave as with a device.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private const int BlockFrames = 480;
    private static readonly TimeSpan Period = TimeSpan.FromMilliseconds(5);
    private readonly CancellationTokenSource _stop = new();
    private Thread? _thread;

    public NullAudioOutput(PcmFormat format)
    {
        if (!format.IsValid) throw new ArgumentException($"Unusable output format {format}.", nameof(format));
        Format = format;
    }

    public PcmFormat Format { get; }
    public bool IsSilent => true;

    public void Start(AudioRender render)
    {
        if (_thread != null) throw new InvalidOperationException("The output is already running.");
        _thread = new Thread(() => Run(render)) { IsBackground = true, Name = "null audio output" };
        _thread.Start();
    }

    private void Run(AudioRender render)
    {
        var block = new float[BlockFrames * Format.Channels];
        var clock = Stopwatch.StartNew();
        long framesDone = 0;
        while (!_stop.IsCancellationRequested)
        {
            // Catch up to the frames that real time says are due, so a late wake-up does not slow the pace.
            long due = (long)(clock.Elapsed.TotalSeconds * Format.SampleRate);
            while (framesDone + BlockFrames <= due && !_stop.IsCancellationRequested)
            {
                render(block);
                framesDone += BlockFrames;
            }
            _stop.Token.WaitHandle.WaitOne(Period);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        if (_thread != null && _thread != Thread.CurrentThread) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
