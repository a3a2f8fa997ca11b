/*
 * Checks that queued texts are heard whole and in order, that stopping silences them, and that a
 * missing speech program is logged once. Each test builds a SpeechRig, which joins a silent
 * output, a tap on its mixer and the text-to-speech under test. Speak returns before its sound has
 * been played, so the tests poll IsSpeaking, HeardSomething or the log, then examine the captured
 * samples. The tap and the test threads share the list of heard samples under a lock.
 */
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Speech;

namespace Zelvora.Platform.Tests.Speech;

public class SpeechQueueTests
{
    // The output runs at espeak-ng's own format so the captured mix holds the rendered samples bit for bit.
    private static readonly PcmFormat SpeechFormat = new(22050, 1);

    [Fact]
    public void Texts_are_heard_whole_one_after_another_and_an_empty_text_adds_nothing()
    {
        const string first = "Why do you want this job?";
        const string second = "Tell me about a time you handled a difficult customer.";
        var renderer = new EspeakRenderer();
        // Rendering the same texts separately gives the exact samples to look for in the captured
        // mix, which relies on the program giving identical output for identical text.
        var expectedFirst = renderer.Render(first, "en-us").Samples;
        var expectedSecond = renderer.Render(second, "en-us").Samples;
        using var rig = new SpeechRig();

        rig.Speech.Initialize("en-US");
        rig.Speech.Speak("");
        Assert.False(rig.Speech.IsSpeaking);
        rig.Speech.Speak(first);
        rig.Speech.Speak("");
        rig.Speech.Speak(second);
        var heard = rig.WaitUntilQuiet(TimeSpan.FromSeconds(20));

        int at1 = IndexOf(heard, expectedFirst);
        int at2 = IndexOf(heard, expectedSecond);
        Assert.True(at1 >= 0, "the first text was not heard whole");
        Assert.True(at2 >= 0, "the second text was not heard whole");
        Assert.True(at2 >= at1 + expectedFirst.Length, "the second text began before the first had ended");
        // Nothing else was heard: no rendering of the empty texts, no repeat.
        Assert.True(IsSilent(heard.AsSpan(0, at1)));
        // The order check above must come first: with overlapping texts this length would be
        // negative and the slice would throw instead of failing with a clear message.
        Assert.True(IsSilent(heard.AsSpan(at1 + expectedFirst.Length, at2 - at1 - expectedFirst.Length)));
        Assert.True(IsSilent(heard.AsSpan(at2 + expectedSecond.Length)));
    }

    [Fact]
    public void Stop_silences_the_current_text_and_drops_those_waiting()
    {
        using var rig = new SpeechRig();
        rig.Speech.Initialize("en-US");
        rig.Speech.Speak("This is a long sentence that will not be allowed to finish, because the app is quitting.");
        rig.Speech.Speak("Nor will this one be heard.");
        // Stopping only after sound has come out makes sure a text is being played, not still
        // being rendered.
        Assert.True(SpinWait.SpinUntil(() => rig.HeardSomething, TimeSpan.FromSeconds(10)));

        rig.Speech.Stop();
        Assert.True(SpinWait.SpinUntil(() => !rig.Speech.IsSpeaking, TimeSpan.FromSeconds(2)));
        // Blocks already on their way may still reach the tap after the stop. They are given 200
        // ms and then discarded, so the following second holds only what was played later,
        // including the second text if it had stayed in the queue.
        Thread.Sleep(200);
        rig.ClearHeard();
        Thread.Sleep(1000);

        Assert.True(IsSilent(rig.Heard()));
    }

    [Fact]
    public void Without_espeak_ng_it_says_so_once_and_stays_silent()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var rig = new SpeechRig(log, new EspeakRenderer("zelvora-no-such-speech-program"));

        rig.Speech.Initialize("en-US");
        rig.Speech.Speak("Welcome to Zelvora");
        Assert.True(SpinWait.SpinUntil(() => sink.Contains(EspeakTextToSpeech.MissingMessage), TimeSpan.FromSeconds(5)));
        rig.Speech.Speak("Welcome");
        // Gives the second text time to be tried, so that a repeated message would be in the log
        // before the lines are counted.
        Thread.Sleep(300);

        Assert.Single(sink.Lines, l => l.Text == EspeakTextToSpeech.MissingMessage);
        Assert.False(rig.Speech.IsSpeaking);
        Assert.True(IsSilent(rig.Heard()));
    }

    /// <summary>
    /// Compares with exact zero, not a threshold, so the faintest leftover sound counts. An empty
    /// span is silent, which covers a text that starts at the very first sample.
    /// </summary>
    private static bool IsSilent(ReadOnlySpan<float> samples)
    {
        foreach (var s in samples)
        {
            if (s != 0) return false;
        }
        return true;
    }

    private static int IndexOf(float[] haystack, float[] needle)
    {
        // The search is anchored on the first non-zero sample, so the stretches of zeros around
        // the speech are skipped cheaply. A needle of only zeros would match any silence and is
        // reported as not found.
        int lead = Array.FindIndex(needle, s => s != 0);
        if (lead < 0) return -1;
        // Starting at lead keeps start from going negative. For needle 0,0,5,6 (lead 2) in
        // 0,0,0,5,6 the last i allowed is 3, which matches and gives start 1.
        for (int i = lead; i + needle.Length - lead <= haystack.Length; i++)
        {
            if (haystack[i] != needle[lead]) continue;
            int start = i - lead;
            if (haystack.AsSpan(start, needle.Length).SequenceEqual(needle)) return start;
        }
        return -1;
    }

    /// <summary>Speech on the silent output, with everything the output consumed kept.</summary>
    private sealed class SpeechRig : IDisposable
    {
        private readonly AudioSystem _system;
        private readonly List<float> _heard = new();
        private readonly IDisposable _tap;

        public SpeechRig(Log? log = null, EspeakRenderer? renderer = null)
        {
            _system = new AudioSystem(new NullAudioOutput(SpeechFormat));
            _tap = _system.Mixer.AddTap((s, _) =>
            {
                // The samples are copied because the list must outlive the callback, and locked
                // because a test may read or clear the list while the output is running.
                lock (_heard) _heard.AddRange(s.ToArray());
            });
            Speech = new EspeakTextToSpeech(_system.Mixer, log ?? new Log(), renderer);
        }

        public EspeakTextToSpeech Speech { get; }

        public bool HeardSomething
        {
            get
            {
                lock (_heard) return _heard.Any(s => s != 0);
            }
        }

        public float[] Heard()
        {
            lock (_heard) return _heard.ToArray();
        }

        public void ClearHeard()
        {
            lock (_heard) _heard.Clear();
        }

        public float[] WaitUntilQuiet(TimeSpan limit)
        {
            // IsSpeaking must already be true for the queued texts when this is called; if it were
            // false the wait would end at once.
            Assert.True(SpinWait.SpinUntil(() => !Speech.IsSpeaking, limit), "speech did not finish");
            // Let the last block leave the converter.
            Thread.Sleep(200);
            return Heard();
        }

        public void Dispose()
        {
            // Speech goes first because it plays into the mixer of the audio system, which is
            // disposed last.
            Speech.Dispose();
            _tap.Dispose();
            _system.Dispose();
        }
    }
}
