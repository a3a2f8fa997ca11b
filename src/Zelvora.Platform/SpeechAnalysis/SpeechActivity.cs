namespace Zelvora.Platform.SpeechAnalysis;

/// <summary>A stretch of an answer in seconds from its start.</summary>
public readonly record struct TimeSpanRange(double Start, double End)
{
    public double Length => End - Start;
}

/// <summary>
/// Where an answer has speech and where it pauses, from its level track: a threshold between the quiet frames'
/// floor and the loud frames' level, bursts too short to be speech dropped, and gaps shorter than a pause bridged.
/// </summary>
public sealed class SpeechActivity
{
    /// <summary>Gaps shorter than this are the breaths between words, not pauses.</summary>
    public const double ShortestPause = 0.5;

    /// <summary>Sounds shorter than this are clicks and knocks, not speech.</summary>
    public const double ShortestSound = 0.06;

    /// <summary>Below this nothing counts as speech, however quiet the rest is.</summary>
    public const float LowestSpeechLevel = -55f;

    /// <summary>A track whose loud frames stand less than this above its quiet ones holds one steady sound, not speech.</summary>
    public const float LeastContrast = 10f;

    private const double LoudestSeconds = 0.3;

    private SpeechActivity(float threshold, IReadOnlyList<TimeSpanRange> segments, IReadOnlyList<TimeSpanRange> pauses)
    {
        Threshold = threshold;
        Segments = segments;
        Pauses = pauses;
    }

    public float Threshold { get; }

    /// <summary>The spoken stretches, with the short gaps inside them bridged.</summary>
    public IReadOnlyList<TimeSpanRange> Segments { get; }

    /// <summary>The gaps of at least <see cref="ShortestPause"/> between spoken stretches.</summary>
    public IReadOnlyList<TimeSpanRange> Pauses { get; }

    public double SpeakingSeconds => Segments.Sum(s => s.Length);

    public static SpeechActivity Find(LevelTrack track)
    {
        // "Loud" is the loudest third of a second, or fiftieth of a short answer: an answer of a few words in long
        // silence still has speech to measure against.
        double loudShare = Math.Min(0.02, LoudestSeconds / Math.Max(track.Seconds, LevelTrack.FrameSeconds));
        float floor = track.Percentile(0.10), loud = track.Percentile(1 - loudShare);
        float threshold = Math.Max(LowestSpeechLevel, floor + 0.35f * (loud - floor));
        if (loud < LowestSpeechLevel || loud - floor < LeastContrast) return new SpeechActivity(threshold, [], []);

        var runs = new List<TimeSpanRange>();
        var levels = track.Levels;
        int start = -1;
        for (int i = 0; i <= levels.Length; i++)
        {
            bool on = i < levels.Length && levels[i] >= threshold;
            if (on && start < 0) start = i;
            else if (!on && start >= 0)
            {
                var run = new TimeSpanRange(start * LevelTrack.FrameSeconds, i * LevelTrack.FrameSeconds);
                if (run.Length >= ShortestSound) runs.Add(run);
                start = -1;
            }
        }

        var segments = new List<TimeSpanRange>();
        foreach (var run in runs)
        {
            if (segments.Count > 0 && run.Start - segments[^1].End < ShortestPause) segments[^1] = segments[^1] with { End = run.End };
            else segments.Add(run);
        }
        var pauses = new List<TimeSpanRange>();
        for (int i = 1; i < segments.Count; i++) pauses.Add(new TimeSpanRange(segments[i - 1].End, segments[i].Start));
        return new SpeechActivity(threshold, segments, pauses);
    }
}
