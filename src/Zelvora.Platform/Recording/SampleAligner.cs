namespace Zelvora.Platform.Recording;

/// <summary>
/// Keeps the sound track on the recording's clock. The track is continuous, so sample counts are its time line;
/// the stamps only correct it when the two part by more than <see cref="ToleranceSeconds"/>: silence fills a gap
/// the device left, and samples that pile up ahead of the clock are skipped. Stamp jitter inside the tolerance is
/// ignored, so a steady device is never touched.
/// </summary>
internal sealed class SampleAligner(int sampleRate, int encoderDelayFrames = 0)
{
    public const double ToleranceSeconds = 0.04;

    /// <summary>
    /// FFmpeg's AAC encoder puts this many frames of priming in front of the sound, and a fragmented file has no
    /// edit list to take them out again; the track is fed that much earlier so that what is heard stays on time.
    /// </summary>
    public const int AacPrimingFrames = 1024;

    private readonly long _tolerance = (long)(ToleranceSeconds * sampleRate);
    private long _pendingSkip;

    public long FramesPlaced { get; private set; }

    public bool Started { get; private set; }

    /// <summary>Frames of silence to put before a chunk whose first frame happened at <paramref name="start"/>, and frames to skip from its front.</summary>
    public (long Silence, int Skip) Place(double start, int frames)
    {
        long due = Due(start);
        long drift = due - FramesPlaced;
        long silence = 0;
        int skip;
        if (!Started)
        {
            // The start is placed exactly, whatever the tolerance; what it skips may reach over several chunks.
            silence = Math.Max(0, drift);
            _pendingSkip = Math.Max(0, -drift);
            Started = true;
        }
        else if (_pendingSkip == 0)
        {
            if (drift > _tolerance) silence = drift;
            else if (-drift > _tolerance) _pendingSkip = -drift;
        }
        skip = (int)Math.Min(frames, _pendingSkip);
        _pendingSkip -= skip;
        FramesPlaced += silence + frames - skip;
        return (silence, skip);
    }

    private long Due(double time) => (long)Math.Round(Math.Max(0, time) * sampleRate) - encoderDelayFrames;

    /// <summary>Silence that makes the track last until <paramref name="end"/>.</summary>
    public long PadTo(double end)
    {
        long due = Due(end);
        long pad = Math.Max(0, due - FramesPlaced);
        FramesPlaced += pad;
        return pad;
    }
}
