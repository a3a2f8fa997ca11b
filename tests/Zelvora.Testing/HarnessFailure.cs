namespace Zelvora.Testing;

/// <summary>A scene test step that could not be carried out: a control not found, not shown, or a wait that timed out.</summary>
public sealed class HarnessFailure(string message) : Exception(message);
