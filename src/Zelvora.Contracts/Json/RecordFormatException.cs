using System.Text.Json;

namespace Zelvora.Contracts;

/// <summary>A JSON text that cannot be read as the record: not JSON, not an object, or a member of the wrong type.</summary>
public sealed class RecordFormatException(Type recordType, JsonException inner)
    : Exception($"The text is not a valid {recordType.Name}: {inner.Message}", inner)
{
    public Type RecordType { get; } = recordType;

    /// <summary>The JSON path of the offending member, when the reader knew it.</summary>
    public string? Path { get; } = inner.Path;
}
