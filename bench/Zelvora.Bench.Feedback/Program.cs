/*
 * Synthesises an answer with known pauses, then analyses it once from sound alone and once with
 * the recogniser, if that is installed. Each of these runs starts without cached feedback and is
 * charged the CPU time that ChildCpu gained across it. A last analysis keeps the cache, to time
 * opening the same answer again. The work happens in a temporary folder that is deleted even when
 * a step throws.
 */
using System.Diagnostics;
using System.Globalization;
using Zelvora.Bench.Feedback;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Speech;
using Zelvora.Platform.SpeechAnalysis;

// The feedback on a full-length answer: a 90 s recording as the app writes it (720 × 1280 H.264 and AAC in MP4) of
// speech at 150 words a minute with pauses of known length, measured with and without offline recognition. Prints
// wall time and CPU time (this process and its children) against the target of a tenth of the answer's length.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 90;
string folder = Directory.CreateTempSubdirectory("zelvora-bench-feedback-").FullName;
try
{
    Console.WriteLine($"Writing a {seconds:0} s answer…");
    var (mp4, pauses) = Answer.Write(folder, seconds);
    Console.WriteLine($"  {new FileInfo(mp4).Length / 1e6:0.0} MB, {pauses.Count} pauses of 2.5 s inserted");
    Console.WriteLine();
    Console.WriteLine($"{"run",-28} {"wall s",8} {"CPU s",8} {"CPU/length",11} {"target",8}  pauses found, longest, pace");
    foreach (var (name, recognizer) in new (string, SpeechRecognizer?)[] { ("sound alone", null), ("with pocketsphinx", new SpeechRecognizer()) })
    {
        // The pattern does not match null, so the sound-alone run goes on; only a recogniser that
        // reports itself unavailable is skipped.
        if (recognizer is { IsAvailable: false })
        {
            Console.WriteLine($"{name,-28} pocketsphinx is not installed (scripts/install-deps.sh installs it)");
            continue;
        }
        // Without this the second run could pick up the feedback cached by the first and measure a
        // file read instead of an analysis.
        File.Delete(AnswerFeedback.CachePath(mp4));
        var analyzer = new AnswerAnalyzer(recognizer, folder);
        var cpu = ChildCpu.Total();
        var wall = Stopwatch.StartNew();
        var feedback = analyzer.AnalyseRecording(mp4);
        wall.Stop();
        // Child processes count only once they have been waited for, so this covers those that
        // ended within the analysis.
        double used = (ChildCpu.Total() - cpu).TotalSeconds;
        double ratio = used / seconds;
        // The 2 s threshold lies below the 2.5 s put in, so a slightly shortened pause still
        // counts while short gaps between phrases do not.
        Console.WriteLine($"{name,-28} {wall.Elapsed.TotalSeconds,8:0.00} {used,8:0.00} {ratio,11:0.000} {"< 0.100",8}  {feedback.Pauses.Count(p => p.Length > 2)}, {feedback.LongestPauseSeconds:0.00} s, {feedback.WordsPerMinute:0} wpm {(ratio < 0.1 ? "" : "  OVER TARGET")}");
    }
    // The cache file is deliberately left in place here, unlike in the loop above.
    var cached = Stopwatch.StartNew();
    new AnswerAnalyzer(new SpeechRecognizer(), folder).AnalyseRecording(mp4);
    Console.WriteLine($"{"cached (library, review again)",-28} {cached.Elapsed.TotalSeconds,8:0.000}");
}
finally
{
    Directory.Delete(folder, recursive: true);
}

internal static class Answer
{
    private static readonly string[] Sentences =
    [
        "When I started my last job, the team was behind on almost every project.",
        "I sat down with each person, listened to what was slowing them down, and we made a simple plan together.",
        "Within two months we were back on time, and we kept it that way for the rest of the year.",
        "My greatest strength is that I stay calm when things go wrong.",
        "Last spring our main supplier closed without warning, so I called every other supplier we knew and found a new one in two days.",
    ];

    /// <summary>
    /// Returns the film's path and the start, in seconds, of each pause that fits whole into it.
    /// </summary>
    public static (string Path, List<double> Pauses) Write(string folder, double seconds)
    {
        const int rate = AnswerAudio.SampleRate;
        var renderer = new EspeakRenderer();
        // Each sentence is rendered once and reused, as the loop below cycles through them until
        // the length is reached.
        var spoken = Sentences.Select(s => Trim(renderer.Render(s, "en-us", 150).ConvertTo(new PcmFormat(rate, 1)).Samples)).ToArray();
        var samples = new List<float>();
        var pauses = new List<double>();
        // Runs past the wanted length by up to one sentence and pause; Take cuts the excess below.
        for (int i = 0; samples.Count < seconds * rate; i++)
        {
            samples.AddRange(spoken[i % spoken.Length]);
            // Noted before the silence is appended, so the sample count so far is the moment the
            // pause starts.
            pauses.Add(samples.Count / (double)rate);
            samples.AddRange(new float[(int)(2.5 * rate)]);
        }
        string wav = Path.Combine(folder, "answer.wav"), mp4 = Path.Combine(folder, "answer.mp4");
        // The block closes the WAV file before ffmpeg opens it.
        using (var w = new BinaryWriter(File.Create(wav)))
        {
            var pcm = samples.Take((int)(seconds * rate)).Select(s => (short)Math.Clamp(s * short.MaxValue, short.MinValue, short.MaxValue)).ToArray();
            w.Write("RIFF"u8);
            // A RIFF size leaves out its own first 8 bytes: the 44-byte header counts as 36, plus
            // two bytes a sample.
            w.Write(36 + (pcm.Length * 2));
            w.Write("WAVEfmt "u8);
            // The format chunk: 16 bytes long, PCM, one channel, sample rate, bytes a second,
            // bytes a sample frame, bits a sample. Field order and widths are fixed by the WAV
            // format.
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(pcm.Length * 2);
            foreach (var s in pcm) w.Write(s);
        }
        Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc2=s=720x1280:r=60:d={seconds}", "-i", wav,
            "-c:v", "libx264", "-preset", "ultrafast", "-b:v", "3M", "-pix_fmt", "yuv420p", "-c:a", "aac", "-ar", "48000", "-ac", "2", "-movflags", "+faststart", mp4);
        // In a 90 s answer a pause starting at 88 s would be cut off at 2 s, so only starts before
        // 87.5 s are kept.
        return (mp4, pauses.Where(p => p < seconds - 2.5).ToList());
    }

    // The voice's own leading and trailing silence would lengthen the pauses beyond the 2.5 s put in.
    private static float[] Trim(float[] samples)
    {
        // Both searches use the same threshold, so either both find a sample or neither does; a
        // silent rendering gives an empty array.
        int first = Array.FindIndex(samples, s => Math.Abs(s) > 0.002f), last = Array.FindLastIndex(samples, s => Math.Abs(s) > 0.002f);
        return first < 0 ? [] : samples[first..(last + 1)];
    }

    private static void Run(string program, params string[] arguments)
    {
        using var p = Process.Start(program, arguments);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"{program} failed ({p.ExitCode}).");
    }
}
