using System.Diagnostics;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Camera;

namespace Zelvora.App.Interview.Preflight;

/// <summary>
/// Times the synthetic devices' marks during the sound check: when the camera's picture flashes white (each frame
/// timed at its capture) and when the microphone beeps (each sample timed by when its block arrived). The median
/// gap says whether sound and picture are in step; real devices make no marks, and nothing is measured.
/// </summary>
public sealed class SyncProbe : IDisposable
{
    private const double QuietBeforeMark = 0.5;
    private const float BeepLevel = 0.1f;
    private const int BrightLevel = 200;

    private readonly ICameraTexture _camera;
    private readonly AudioClip _clip;
    private readonly long _firstFrame;
    private readonly List<(double Time, bool Bright)> _frames = new();
    private readonly List<(long Frames, double Time)> _arrivals = new();
    private readonly Thread _watcher;
    private volatile bool _stopped;

    public SyncProbe(ICameraTexture camera, AudioClip clip)
    {
        _camera = camera;
        _clip = clip;
        _firstFrame = clip.FramesWritten;
        camera.FrameArrived += OnFrame;
        _watcher = new Thread(WatchArrivals) { Name = "sync-probe", IsBackground = true };
        _watcher.Start();
    }

    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        _camera.FrameArrived -= OnFrame;
        _watcher.Join();
    }

    /// <summary>Sound's delay behind the picture in seconds (negative: ahead), or null when fewer than two marks pair up.</summary>
    public double? Offset()
    {
        Dispose();
        var flashes = FlashOnsets();
        var offsets = new List<double>();
        foreach (var beep in BeepOnsets())
        {
            var nearest = flashes.OrderBy(f => Math.Abs(f - beep)).Cast<double?>().FirstOrDefault();
            if (nearest is double f && Math.Abs(beep - f) < 0.5) offsets.Add(beep - f);
        }
        if (offsets.Count < 2) return null;
        offsets.Sort();
        return offsets[offsets.Count / 2];
    }

    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private void OnFrame()
    {
        double captured = Now - _camera.FrameAge;
        bool bright = false;
        _camera.Texture.Read((w, h, rgba) =>
        {
            long sum = 0;
            int n = 0;
            for (int y = h / 16; y < h; y += Math.Max(1, h / 8))
            {
                for (int x = w / 16; x < w; x += Math.Max(1, w / 8))
                {
                    int i = ((y * w) + x) * 4;
                    sum += (rgba[i] + rgba[i + 1] + rgba[i + 2]) / 3;
                    n++;
                }
            }
            bright = n > 0 && sum / n > BrightLevel;
        });
        lock (_frames) _frames.Add((captured, bright));
    }

    private void WatchArrivals()
    {
        long last = _clip.FramesWritten;
        while (!_stopped)
        {
            long now = _clip.FramesWritten;
            if (now != last)
            {
                lock (_arrivals) _arrivals.Add((now, Now));
                last = now;
            }
            Thread.Sleep(1);
        }
    }

    private List<double> FlashOnsets()
    {
        var onsets = new List<double>();
        lock (_frames)
        {
            for (int i = 1; i < _frames.Count; i++)
            {
                // The flash began between the last dark picture and the first bright one.
                if (_frames[i].Bright && !_frames[i - 1].Bright) onsets.Add((_frames[i - 1].Time + _frames[i].Time) / 2);
            }
        }
        return onsets;
    }

    private List<double> BeepOnsets()
    {
        var onsets = new List<double>();
        long end;
        (long Frames, double Time)[] arrivals;
        lock (_arrivals)
        {
            arrivals = _arrivals.ToArray();
            end = arrivals.Length > 0 ? arrivals[^1].Frames : _firstFrame;
        }
        if (arrivals.Length == 0 || end <= _firstFrame) return onsets;
        var samples = new float[(end - _firstFrame) * _clip.Channels];
        _clip.Read(_firstFrame, samples);
        int rate = _clip.SampleRate, channels = _clip.Channels, quiet = (int)(QuietBeforeMark * rate);
        long lastLoud = long.MinValue / 2;
        for (long f = 0; f < samples.Length / channels; f++)
        {
            if (Math.Abs(samples[f * channels]) <= BeepLevel) continue;
            long frame = _firstFrame + f;
            if (frame - lastLoud > quiet)
            {
                // The block that brought this sample arrived when its last frame did; earlier frames are that much older.
                var arrival = arrivals.FirstOrDefault(a => a.Frames > frame);
                if (arrival.Frames > 0) onsets.Add(arrival.Time - ((arrival.Frames - frame) / (double)rate));
            }
            lastLoud = frame;
        }
        return onsets;
    }
}
