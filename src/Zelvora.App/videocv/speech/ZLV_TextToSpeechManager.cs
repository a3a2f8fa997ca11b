using Zelvora.App.Core;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Speech;

namespace Zelvora.App.VideoCV.Speech;

/// <summary>
/// The speech service: starts the speech engine for United States English, queues texts behind one another and stops
/// the engine when the app quits. Controllers that speak without the service use <see cref="SpeechEngine"/>, the same
/// engine (it is also in the engine's services as <see cref="ITextToSpeech"/>).
/// </summary>
public sealed class ZLV_TextToSpeechManager : LongLivedService
{
    public const string LanguageTag = "en-US";

    public static ZLV_TextToSpeechManager? Instance;

    private ITextToSpeech? _speech;
    private IDisposable? _owned;

    /// <summary>The engine's speech engine; espeak-ng on the app's audio output unless the host registered another.</summary>
    public ITextToSpeech SpeechEngine => _speech ??= FindOrCreate();

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void Start()
    {
        // No callbacks are registered with the engine: nothing here waits for speech to finish.
        SpeechEngine.Initialize(LanguageTag);
        Engine.Quitting += OnQuitting;
    }

    /// <summary>Adds <paramref name="TextContent"/> behind whatever is being spoken; an empty or missing text is ignored.</summary>
    public void Speak(string? TextContent)
    {
        if (string.IsNullOrEmpty(TextContent)) return;
        SpeechEngine.Speak(TextContent);
    }

    protected override void OnDestroy()
    {
        Engine.Quitting -= OnQuitting;
        if (Instance == this) Instance = null;
    }

    private void OnQuitting()
    {
        SpeechEngine.Stop();
        _owned?.Dispose();
        _owned = null;
    }

    private ITextToSpeech FindOrCreate()
    {
        var registered = Engine.Services.TryGet<ITextToSpeech>();
        if (registered != null) return registered;
        var espeak = new EspeakTextToSpeech(() => AudioSystem.Of(Engine).Mixer, Engine.Log);
        _owned = espeak;
        Engine.Services.Set<ITextToSpeech>(espeak);
        return espeak;
    }
}
