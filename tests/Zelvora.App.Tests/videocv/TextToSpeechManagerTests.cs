/*
 * Checks the speech manager in two set-ups. With a recording engine placed in the services before
 * the scene starts, the order of calls the manager makes can be compared exactly; with only an
 * audio system there, real speech must reach the mixer. Both tests start the manager on a root
 * object, speak through its static Instance and end with Quit, which has to stop the speech.
 */
using Zelvora.App.VideoCV.Speech;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Speech;
using Zelvora.Testing;

namespace Zelvora.App.Tests.VideoCV;

public class TextToSpeechManagerTests
{
    [Fact]
    public void Starts_the_engine_for_us_english_passes_texts_in_order_skips_empty_ones_and_stops_at_quit()
    {
        var harness = new SceneHarness();
        var engine = new RecordingSpeech();
        harness.Engine.Services.Set<ITextToSpeech>(engine);
        harness.Register("Other", _ => { });
        harness.Start(s => s.CreateRoot("ZLV_TextToSpeechManager").AddComponent<ZLV_TextToSpeechManager>());
        var manager = ZLV_TextToSpeechManager.Instance!;

        manager.Speak("Why do you want this job?");
        manager.Speak("");
        manager.Speak(null);
        // The manager must outlive this change of scene: the text after it has to reach the same
        // engine, without a second "init" in the list below.
        harness.Load("Other");
        manager.Speak("What are your strengths?");
        harness.Engine.Quit();

        Assert.Same(manager, ZLV_TextToSpeechManager.Instance);
        Assert.False(manager.IsDestroyed);
        Assert.Equal(["init en-US", "Why do you want this job?", "What are your strengths?", "stop"], engine.Calls);
        Assert.Same(engine, manager.SpeechEngine);
    }

    [Fact]
    public void On_its_own_it_speaks_through_espeak_ng_on_the_apps_audio_output()
    {
        var harness = new SceneHarness();
        using var audio = new AudioSystem(new NullAudioOutput(new PcmFormat(22050, 1)));
        harness.Engine.Services.Set(audio);
        // Counts samples louder than 0.05, so silence and faint noise do not pass for speech.
        // Interlocked is used because the tap may run on another thread than the waiting test.
        long loud = 0;
        using var tap = audio.Mixer.AddTap((s, _) =>
        {
            foreach (var v in s)
            {
                if (Math.Abs(v) > 0.05f) Interlocked.Increment(ref loud);
            }
        });
        harness.Start(s => s.CreateRoot("ZLV_TextToSpeechManager").AddComponent<ZLV_TextToSpeechManager>());

        ZLV_TextToSpeechManager.Instance!.Speak("Welcome to Zelvora");

        // At the output's 22050 mono samples a second, 2000 loud ones are roughly a tenth of a
        // second of sound.
        Assert.True(SpinWait.SpinUntil(() => Interlocked.Read(ref loud) > 2000, TimeSpan.FromSeconds(10)), "nothing was heard");
        Assert.Same(ZLV_TextToSpeechManager.Instance.SpeechEngine, harness.Engine.Services.Get<ITextToSpeech>());
        harness.Engine.Quit();
        Assert.False(ZLV_TextToSpeechManager.Instance.SpeechEngine.IsSpeaking);
    }

    private sealed class RecordingSpeech : ITextToSpeech
    {
        public List<string> Calls { get; } = new();
        public bool IsSpeaking => false;
        public void Initialize(string languageTag) => Calls.Add($"init {languageTag}");
        /// <summary>
        /// A null that got through would show up as "(null)" and an empty text as an empty entry,
        /// so the comparison of Calls would catch either.
        /// </summary>
        public void Speak(string? text) => Calls.Add(text ?? "(null)");
        public void Stop() => Calls.Add("stop");
    }
}
