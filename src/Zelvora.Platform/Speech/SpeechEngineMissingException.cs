/*
 * Lets callers tell a speech program that cannot be started from one that fails while rendering.
 */
namespace Zelvora.Platform.Speech;

public sealed class SpeechEngineMissingException(string executable, Exception? inner = null)
    : Exception($"{executable} is not installed.", inner);
