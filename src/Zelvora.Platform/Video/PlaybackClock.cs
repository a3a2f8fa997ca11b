using System.Diagnostics;

namespace Zelvora.Platform.Video;

/// <summary>
/// The media time a player shows its pictures by. With sound, the sound output leads: every time it reports more frames
/// played the clock is set to that, and between reports (and after the sound has ended) it runs on with real time.
/// Without sound it is plain real time from the start.
/// </summary>
internal sealed class PlaybackClock(Func<long>? framesPlayed, int sampleRate)
{
    private readonly object _gate = new();
    private readonly Stopwatch _wall = new();
    private long _lastFrames = -1;
    private double _anchorMedia;
    private double _anchorWall;

    public void Start()
    {
        lock (_gate) _wall.Start();
    }

    public double Now
    {
        get
        {
            lock (_gate)
            {
                double wall = _wall.Elapsed.TotalSeconds;
                if (framesPlayed != null)
                {
                    long frames = framesPlayed();
                    if (frames != _lastFrames && frames > 0)
                    {
                        _lastFrames = frames;
                        _anchorMedia = (double)frames / sampleRate;
                        _anchorWall = wall;
                    }
                }
                return _anchorMedia + (wall - _anchorWall);
            }
        }
    }
}
