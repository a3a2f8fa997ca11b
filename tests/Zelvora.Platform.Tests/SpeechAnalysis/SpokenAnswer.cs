/*
 * Builds a test recording whose word count and sentence gaps are known beforehand. Speak renders
 * each sentence on its own, cuts the quiet edges off with Trim and joins the pieces with runs of
 * zero samples, noting each run's start and length as it goes. Samples, Words and Silences
 * therefore describe one and the same recording.
 */
using Zelvora.Platform.Audio;
using Zelvora.Platform.Speech;
using Zelvora.Platform.SpeechAnalysis;

namespace Zelvora.Platform.Tests.SpeechAnalysis;

/// <summary>An answer spoken by espeak-ng at a known rate, sentence by sentence, with silences of known length between.</summary>
internal sealed record SpokenAnswer(float[] Samples, int Words, IReadOnlyList<PauseMark> Silences)
{
    public static readonly string[] Team =
    [
        "When I started my last job, the team was behind on almost every project.",
        "I sat down with each person, listened to what was slowing them down, and we made a simple plan together.",
        "Within two months we were back on time, and we kept it that way for the rest of the year.",
    ];

    public static readonly string[] Strength =
    [
        "My greatest strength is that I stay calm when things go wrong.",
        "Last spring our main supplier closed without warning, so I called every other supplier we knew and found a new one in two days.",
        "Our customers never noticed the change.",
    ];

    public static SpokenAnswer Speak(string[] sentences, int wordsPerMinute, params double[] silences)
    {
        var renderer = new EspeakRenderer();
        var target = new PcmFormat(AnswerAudio.SampleRate, 1);
        var samples = new List<float>();
        var marks = new List<PauseMark>();
        int words = 0;
        for (int i = 0; i < sentences.Length; i++)
        {
            if (i > 0)
            {
                // Gaps are reused in turn when there are fewer of them than breaks: with 0.5 and
                // 1.0 the third break gets 0.5 again. Two or more sentences need at least one gap,
                // or the remainder by zero throws.
                double gap = silences[(i - 1) % silences.Length];
                // Taken before the zeros are added, so the mark holds the gap's start. The format
                // is mono, so samples divided by the rate are seconds.
                marks.Add(new PauseMark((double)samples.Count / target.SampleRate, gap));
                samples.AddRange(new float[(int)(gap * target.SampleRate)]);
            }
            var speech = renderer.Render(sentences[i], "en-us", wordsPerMinute).ConvertTo(target).Samples;
            samples.AddRange(Trim(speech));
            words += sentences[i].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        }
        return new SpokenAnswer(samples.ToArray(), words, marks);
    }

    // espeak-ng pads its output with silence; the inserted gaps must be the only ones between sentences.
    private static float[] Trim(float[] samples)
    {
        // When no sample is louder than the threshold, first is -1 and the result is empty.
        int first = Array.FindIndex(samples, s => Math.Abs(s) > 0.002f), last = Array.FindLastIndex(samples, s => Math.Abs(s) > 0.002f);
        return first < 0 ? [] : samples[first..(last + 1)];
    }
}
