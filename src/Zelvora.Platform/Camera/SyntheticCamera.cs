using System.Diagnostics;
using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Camera;

/// <summary>
/// A camera for machines without one, and for anyone who picks it: <see cref="SyntheticPattern"/> at the
/// requested size and rate, on the shared synthetic clock so its flashes meet the synthetic microphone's beeps.
/// </summary>
internal sealed class SyntheticCamera(int width, int height, int frameRate, IRecordingClock clock) : ICameraBackend
{
    private CancellationTokenSource? _stop;
    private Task? _run;

    public Task StartAsync(FrameSink sink)
    {
        if (_run != null) return Task.CompletedTask;
        _stop = new CancellationTokenSource();
        var token = _stop.Token;
        _run = Task.Factory.StartNew(() => Run(sink, token), token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return Task.CompletedTask;
    }

    public async Task StopAsync()
    {
        _stop?.Cancel();
        if (_run != null) await _run.ConfigureAwait(false);
        _run = null;
    }

    public void Dispose()
    {
        _stop?.Cancel();
        _run?.Wait(1000);
    }

    private void Run(FrameSink sink, CancellationToken token)
    {
        var rgba = new byte[width * height * 4];
        long frame = (long)Math.Floor(clock.Timestamp * frameRate);
        while (!token.IsCancellationRequested)
        {
            double due = (frame + 1) / (double)frameRate;
            double wait = due - clock.Timestamp;
            // Short naps, so a stop is noticed soon; waking a little late only shifts the stamp within the frame.
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, 0.05)));
            if (clock.Timestamp < due) continue;
            frame = Math.Max(frame + 1, (long)Math.Floor(clock.Timestamp * frameRate));
            // The picture shows the moment of its frame, which has just passed; that moment is its capture time.
            double late = clock.Timestamp - frame / (double)frameRate;
            long capturedAt = Stopwatch.GetTimestamp() - (long)(late * Stopwatch.Frequency);
            SyntheticPattern.Render(rgba, width, height, frame / (double)frameRate, frame);
            sink(rgba, width, height, capturedAt);
        }
    }
}
