namespace Zelvora.Platform.SpeechAnalysis;

/// <summary>
/// Measures a recorded answer on this machine: speaking time, pauses, loudness and its steadiness, pace from the
/// syllables heard, and filler words from offline recognition when it is installed. Nothing leaves the machine.
/// </summary>
public sealed class AnswerAnalyzer(SpeechRecognizer? recognizer, string tempFolder)
{
    /// <summary>
    /// Syllables the counter finds per English word of an everyday answer: about 1.5 spoken, and the counter merges
    /// a few neighbours at speed, measured over several scripts at 120 to 180 words a minute.
    /// </summary>
    public const double SyllablesPerWord = 1.6;

    public const double LongPauseSeconds = 2.0;

    /// <summary>Less speech than this gives no pace worth telling: a few words say nothing about speed.</summary>
    public const double ShortestSpeechForPace = 3.0;

    public static readonly IReadOnlySet<string> FillerWordSet = new HashSet<string>(StringComparer.Ordinal) { "um", "uh", "er", "erm", "ah", "hmm", "mm", "uhm" };

    public const string NotInstalledNote = "Speech recognition (pocketsphinx) is not installed, so filler words are not counted; the figures come from the sound alone.";

    /// <summary>The cached feedback of the recording, else measures it and writes the cache beside it.</summary>
    public AnswerFeedback AnalyseRecording(string recordingPath, CancellationToken cancel = default)
    {
        var cached = AnswerFeedback.ReadCached(recordingPath);
        if (cached != null) return cached;
        var samples = AnswerAudio.DecodeMono(recordingPath, cancel);
        var feedback = Analyse(samples, AnswerAudio.SampleRate, cancel);
        // An answer deleted (retried) while it was measured leaves no stray result behind.
        if (File.Exists(recordingPath)) feedback.WriteCache(recordingPath);
        return feedback;
    }

    public AnswerFeedback Analyse(float[] samples, int sampleRate, CancellationToken cancel = default)
    {
        var track = LevelTrack.Of(samples, sampleRate);
        var speech = SpeechActivity.Find(track);
        double speaking = speech.SpeakingSeconds;
        int syllables = speech.Segments.Count == 0 ? 0 : SyllableCounter.Count(samples, sampleRate, speech);
        var (loudness, spread) = Loudness(track, speech);

        var fillers = new Dictionary<string, int>(StringComparer.Ordinal);
        bool recognised = false;
        string note = "";
        if (recognizer == null || !recognizer.IsAvailable) note = NotInstalledNote;
        else if (speech.Segments.Count == 0) note = "No speech was heard, so there was nothing to recognise.";
        else
        {
            try
            {
                foreach (var word in recognizer.Recognise(samples, sampleRate, tempFolder, cancel))
                    if (FillerWordSet.Contains(word)) fillers[word] = fillers.GetValueOrDefault(word) + 1;
                recognised = true;
            }
            catch (IOException e)
            {
                note = "Speech recognition failed (" + e.Message + "); the figures come from the sound alone.";
            }
        }

        return new AnswerFeedback
        {
            AnswerSeconds = (double)samples.Length / sampleRate,
            SpeakingSeconds = speaking,
            Pauses = speech.Pauses.Select(p => new PauseMark(p.Start, p.Length)).ToArray(),
            LongestPauseSeconds = speech.Pauses.Count == 0 ? 0 : speech.Pauses.Max(p => p.Length),
            PausesOverTwoSeconds = speech.Pauses.Count(p => p.Length > LongPauseSeconds),
            LoudnessDb = loudness,
            LoudnessSpreadDb = spread,
            Syllables = syllables,
            WordsPerMinute = speaking >= ShortestSpeechForPace ? syllables / SyllablesPerWord / (speaking / 60) : 0,
            Recognised = recognised,
            FillerWords = fillers.Values.Sum(),
            Fillers = fillers,
            RecognitionNote = note,
            Loudness = Chart(track),
        };
    }

    /// <summary>The mean level of the spoken stretches, and the spread of their half-second levels around it.</summary>
    private static (double Mean, double Spread) Loudness(LevelTrack track, SpeechActivity speech)
    {
        const int window = 50;
        var windows = new List<double>();
        foreach (var segment in speech.Segments)
        {
            int from = (int)(segment.Start / LevelTrack.FrameSeconds), to = Math.Min(track.Levels.Length, (int)(segment.End / LevelTrack.FrameSeconds));
            for (int start = from; start < to; start += window)
            {
                int end = Math.Min(to, start + window);
                // A tail shorter than half a window would swing the spread on one syllable.
                if (end - start < window / 2 && windows.Count > 0) break;
                windows.Add(EnergyMean(track.Levels.AsSpan(start, end - start)));
            }
        }
        if (windows.Count == 0) return (LevelTrack.Floor, 0);
        double mean = windows.Average();
        return (mean, Math.Sqrt(windows.Sum(w => (w - mean) * (w - mean)) / windows.Count));
    }

    private static float[] Chart(LevelTrack track)
    {
        int step = (int)Math.Round(AnswerFeedback.ChartStepSeconds / LevelTrack.FrameSeconds);
        var chart = new float[(track.Levels.Length + step - 1) / step];
        for (int i = 0; i < chart.Length; i++)
        {
            int start = i * step;
            chart[i] = (float)Math.Round(EnergyMean(track.Levels.AsSpan(start, Math.Min(step, track.Levels.Length - start))), 1);
        }
        return chart;
    }

    private static double EnergyMean(ReadOnlySpan<float> levels)
    {
        double energy = 0;
        foreach (var l in levels) energy += Math.Pow(10, l / 10.0);
        return LevelTrack.Db(Math.Sqrt(energy / Math.Max(1, levels.Length)));
    }
}
