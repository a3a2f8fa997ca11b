namespace Zelvora.Platform.Speech;

/// <summary>The speech engine: started for a language, then given texts to speak one after another.</summary>
public interface ITextToSpeech
{
    /// <summary>Starts the engine for a language tag such as "en-US"; texts queued before this wait for it.</summary>
    void Initialize(string languageTag);

    /// <summary>Adds <paramref name="text"/> behind whatever is being spoken or waiting; an empty text is ignored.</summary>
    void Speak(string? text);

    /// <summary>Silences what is being spoken and drops what is waiting.</summary>
    void Stop();

    /// <summary>True while a text is being rendered, waiting or heard.</summary>
    bool IsSpeaking { get; }
}
