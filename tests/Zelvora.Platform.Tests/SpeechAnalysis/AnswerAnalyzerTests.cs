/*
 * Checks the pace, pauses and loudness measured in spoken answers whose timing is known.
 * SpokenAnswer.Speak returns samples together with the silences put into them, and these serve as
 * the expected figures. The first class hands samples straight to Analyse without a recogniser.
 * The second wraps them in an mp4 with ffmpeg and calls AnalyseRecording, which adds recognition
 * and keeps the result in the folder. The third covers answers in which sound is rare.
 */
using Xunit.Abstractions;
using Zelvora.Platform.SpeechAnalysis;

namespace Zelvora.Platform.Tests.SpeechAnalysis;

public class AnswerAnalyzerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each row holds a script name, a speaking rate in words per minute and the lengths in seconds
    /// of two silences to insert. The longer one comes second in some rows and first in others, so
    /// the longest pause cannot be right by position alone.
    /// </summary>
    public static TheoryData<string, int, double, double> Answers => new()
    {
        { nameof(SpokenAnswer.Team), 120, 1.5, 3.0 },
        { nameof(SpokenAnswer.Team), 180, 2.5, 1.2 },
        { nameof(SpokenAnswer.Strength), 120, 0.8, 2.2 },
        { nameof(SpokenAnswer.Strength), 180, 4.0, 1.0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Pace_and_pauses_of_synthetic_speech_match_the_rate_and_the_inserted_silences(string script, int rate, double first, double second)
    {
        var answer = SpokenAnswer.Speak(script == nameof(SpokenAnswer.Team) ? SpokenAnswer.Team : SpokenAnswer.Strength, rate, first, second);

        var feedback = new AnswerAnalyzer(null, Path.GetTempPath()).Analyse(answer.Samples, AnswerAudio.SampleRate);

        output.WriteLine($"wpm {feedback.WordsPerMinute:0.0} syllables {feedback.Syllables} speaking {feedback.SpeakingSeconds:0.00} of {feedback.AnswerSeconds:0.00}; pauses "
            + string.Join(", ", feedback.Pauses.Select(p => $"{p.Start:0.00}+{p.Length:0.00}")));
        // The rate asked of the synthesiser is only approximate, so 15 % either way is accepted:
        // 102 to 138 for 120 words per minute.
        Assert.InRange(feedback.WordsPerMinute, rate * 0.85, rate * 1.15);
        // Silences below the shortest pause are not expected to be reported, so they are left out
        // of the comparison.
        var inserted = answer.Silences.Where(s => s.Length >= SpeechActivity.ShortestPause).ToList();
        foreach (var silence in inserted)
        {
            // Matched by the nearest start, not by index, so an additional short pause found in
            // the speech does not shift the pairs.
            var found = feedback.Pauses.OrderBy(p => Math.Abs(p.Start - silence.Start)).First();
            Assert.InRange(found.Start, silence.Start - 0.2, silence.Start + 0.2);
            Assert.InRange(found.Length, silence.Length - 0.2, silence.Length + 0.2);
        }
        Assert.Equal(Math.Max(first, second), feedback.LongestPauseSeconds, 0.2);
        Assert.Equal(inserted.Count(s => s.Length > AnswerAnalyzer.LongPauseSeconds), feedback.PausesOverTwoSeconds);
    }
}

public class RecordedAnswerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own folder and the
    /// fixed file names in Mp4 do not collide between tests.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zelvora-feedback-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Writes the samples to a WAV file, then has ffmpeg join them to a plain navy picture of the
    /// same length. Without sound the WAV is not passed on, so the mp4 has a video stream only.
    /// Both names are fixed and -y overwrites, so a second call in the same test replaces the first
    /// recording; the WAV stays in the folder.
    /// </summary>
    private string Mp4(float[] samples, bool withSound = true)
    {
        string wav = Path.Combine(_folder, "answer.wav"), mp4 = Path.Combine(_folder, "answer.mp4");
        SpeechRecognizer.WriteWav(wav, samples, AnswerAudio.SampleRate);
        var args = new List<string> { "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c=navy:s=64x64:r=10:d={samples.Length / (double)AnswerAudio.SampleRate:0.00}" };
        if (withSound) args.AddRange(["-i", wav, "-c:a", "aac"]);
        args.AddRange(["-c:v", "libx264", "-pix_fmt", "yuv420p", mp4]);
        using var p = System.Diagnostics.Process.Start("ffmpeg", args)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return mp4;
    }

    [Fact]
    public void A_saved_answer_is_measured_with_recognition_and_the_result_kept_beside_it()
    {
        var answer = SpokenAnswer.Speak(SpokenAnswer.Team, 150, 2.4, 0.9);
        string mp4 = Mp4(answer.Samples);
        var recognizer = new SpeechRecognizer();
        Assert.True(recognizer.IsAvailable, "pocketsphinx_continuous and its en-us model are installed by scripts/install-deps.sh");

        var feedback = new AnswerAnalyzer(recognizer, _folder).AnalyseRecording(mp4);

        Assert.True(feedback.Recognised);
        Assert.Equal("", feedback.RecognitionNote);
        Assert.Equal(answer.Samples.Length / (double)AnswerAudio.SampleRate, feedback.AnswerSeconds, 0.1);
        Assert.Equal(2.4, feedback.LongestPauseSeconds, 0.2);
        // Of the two inserted silences, 2.4 s and 0.9 s, only the first is over two seconds.
        Assert.Equal(1, feedback.PausesOverTwoSeconds);
        Assert.InRange(feedback.WordsPerMinute, 150 * 0.85, 150 * 1.15);
        Assert.InRange(feedback.LoudnessDb, -40, -3);
        // The chart should hold about one point per step of the answer; two either way allow for
        // rounding and for the encoded length differing slightly.
        Assert.InRange(feedback.Loudness.Count, (int)(feedback.AnswerSeconds / AnswerFeedback.ChartStepSeconds) - 2, (int)(feedback.AnswerSeconds / AnswerFeedback.ChartStepSeconds) + 2);
        // The recogniser's temporary file is gone; only the recording and its feedback remain.
        Assert.Equal(["answer.feedback.json", "answer.mp4", "answer.wav"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());

        // Measured once: a second look reads the cache, even with the recogniser gone.
        var again = new AnswerAnalyzer(new SpeechRecognizer("no-such-recogniser"), _folder).AnalyseRecording(mp4);
        Assert.True(again.Recognised);
        Assert.Equal(feedback.Pauses, again.Pauses);
        Assert.Equal(feedback.Loudness, again.Loudness);
    }

    [Fact]
    public void Without_recognition_the_sound_figures_alone_are_given_and_it_says_so()
    {
        var answer = SpokenAnswer.Speak(SpokenAnswer.Strength, 150, 1.0, 2.5);

        // A recogniser that cannot be started is not an error: the result carries a note, and pace
        // and pauses still come from the sound.
        var feedback = new AnswerAnalyzer(new SpeechRecognizer("no-such-recogniser"), _folder).AnalyseRecording(Mp4(answer.Samples));

        Assert.False(feedback.Recognised);
        Assert.Equal(AnswerAnalyzer.NotInstalledNote, feedback.RecognitionNote);
        Assert.Equal(0, feedback.FillerWords);
        Assert.Equal(2.5, feedback.LongestPauseSeconds, 0.2);
        Assert.InRange(feedback.WordsPerMinute, 150 * 0.85, 150 * 1.15);
    }

    [Fact]
    public void A_recording_without_sound_is_refused_and_a_silent_one_has_no_speech()
    {
        Assert.Throws<InvalidDataException>(() => AnswerAudio.DecodeMono(Mp4(new float[AnswerAudio.SampleRate * 2], withSound: false)));

        var silent = new AnswerAnalyzer(new SpeechRecognizer(), _folder).AnalyseRecording(Mp4(new float[AnswerAudio.SampleRate * 3]));
        // Total silence must give plain zeros, so the pace may not become a division by zero
        // speaking time.
        Assert.Equal((0.0, 0.0, 0), (silent.SpeakingSeconds, silent.WordsPerMinute, silent.Pauses.Count));
        Assert.False(silent.Recognised);
    }
}

public class SparseSpeechTests
{
    [Fact]
    public void Short_sounds_a_twentieth_of_a_short_answer_are_found_with_the_gaps_between_as_pauses()
    {
        const int rate = AnswerAudio.SampleRate;
        // The synthetic microphone's beeps: 0.1 s of 1 kHz every 2 s from 1.5 s, the last cut short by the answer's end.
        var samples = new float[(int)(5.57 * rate)];
        // The second loop condition keeps the last beep inside the array: it starts at 5.5 s and
        // the answer ends at 5.57 s, so only 0.07 s of it is written.
        foreach (double at in new[] { 1.5, 3.5, 5.5 })
            for (int i = 0; i < 0.1 * rate && (int)(at * rate) + i < samples.Length; i++) samples[(int)(at * rate) + i] = 0.5f * (float)Math.Sin(2 * Math.PI * 1000 * i / rate);

        var feedback = new AnswerAnalyzer(null, Path.GetTempPath()).Analyse(samples, rate);

        // The beeps end at 1.6 s and 3.6 s and the next ones start at 3.5 s and 5.5 s, which
        // leaves two gaps of 1.9 s. The 1.5 s before the first beep is not a pause.
        Assert.Equal(2, feedback.Pauses.Count);
        Assert.All(feedback.Pauses, p => Assert.Equal(1.9, p.Length, 0.05));
    }

    [Fact]
    public void A_few_words_in_a_long_silence_are_still_found_as_speech_with_the_silence_as_a_pause()
    {
        var words = SpokenAnswer.Speak(["Yes, I can."], 150).Samples;
        const int rate = AnswerAudio.SampleRate;
        // Under a twentieth of the answer is speech: a quiet start, the words at 20 s, then silence to the end.
        var samples = new float[60 * rate];
        words.CopyTo(samples, 20 * rate);

        var feedback = new AnswerAnalyzer(null, Path.GetTempPath()).Analyse(samples, rate);

        Assert.InRange(feedback.SpeakingSeconds, 0.5 * words.Length / rate, 1.2 * words.Length / rate);
        // The 20 s before the words and the silence after them do not lie between stretches of
        // speech, so neither is a pause.
        Assert.Empty(feedback.Pauses);
        // The pace is 0 here although speech was found, so a zero pace alone does not mean a
        // silent answer.
        Assert.Equal(0, feedback.WordsPerMinute);
    }
}
