using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Speech;

namespace Zelvora.App.Interview.Diagnostics;

/// <summary>
/// The speech check: starts the speech engine for United States English, speaks a fixed sentence on request and stops
/// the engine when the app quits.
/// </summary>
public sealed class TTSTest : Behaviour
{
    public const string LanguageTag = "en-US";
    public const string TestSentence = "This is the speech check. Every word of this sentence should be heard.";

    public string Text = TestSentence;
    public Text? Status;

    private ITextToSpeech? _speech;
    private IDisposable? _owned;
    private bool _wasSpeaking;

    /// <summary>The engine's registered speech engine, or one of the test's own on the app's audio output.</summary>
    public ITextToSpeech SpeechEngine => _speech ??= FindOrCreate();

    protected override void Start()
    {
        SpeechEngine.Initialize(LanguageTag);
        Engine.Quitting += OnQuitting;
        Show("Ready.");
    }

    public void Speak()
    {
        if (string.IsNullOrEmpty(Text))
        {
            Show("Nothing to say: the text is empty.");
            return;
        }
        SpeechEngine.Speak(Text);
        Show("Speaking…");
    }

    protected override void Update()
    {
        bool speaking = SpeechEngine.IsSpeaking;
        if (_wasSpeaking && !speaking) Show("Spoken. Speak again?");
        _wasSpeaking = speaking;
    }

    protected override void OnDestroy()
    {
        Engine.Quitting -= OnQuitting;
        Release();
    }

    private void OnQuitting()
    {
        SpeechEngine.Stop();
        Release();
    }

    // A scene of its own outlives neither a reload nor the app: an engine it made must not keep a voice on the mixer.
    private void Release()
    {
        _owned?.Dispose();
        _owned = null;
    }

    private ITextToSpeech FindOrCreate()
    {
        var registered = Engine.Services.TryGet<ITextToSpeech>();
        if (registered != null) return registered;
        var espeak = new EspeakTextToSpeech(() => AudioSystem.Of(Engine).Mixer, Engine.Log);
        _owned = espeak;
        return espeak;
    }

    private void Show(string text)
    {
        if (Status != null) Status.Value = text;
    }
}
