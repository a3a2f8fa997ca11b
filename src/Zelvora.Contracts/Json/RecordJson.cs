using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Zelvora.Contracts;

/// <summary>
/// The JSON form of every record: a compact object with every field in declaration order under its own name.
/// Text never set is written as ""; a member that is missing or null keeps the field's empty default; members the
/// record does not have are ignored; a member of the wrong JSON type makes the text unreadable.
/// </summary>
public static class RecordJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static byte[] SerializeToUtf8<T>(T record) => JsonSerializer.SerializeToUtf8Bytes(record, Options);

    /// <exception cref="RecordFormatException">The text is not a JSON object of this record's shape.</exception>
    public static T Parse<T>(string json) where T : class, new()
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? new T();
        }
        catch (JsonException e)
        {
            throw new RecordFormatException(typeof(T), e);
        }
    }

    /// <exception cref="RecordFormatException">The bytes are not a JSON object of this record's shape.</exception>
    public static T Parse<T>(ReadOnlySpan<byte> utf8Json) where T : class, new()
    {
        try
        {
            return JsonSerializer.Deserialize<T>(utf8Json, Options) ?? new T();
        }
        catch (JsonException e)
        {
            throw new RecordFormatException(typeof(T), e);
        }
    }

    public static bool TryParse<T>(string json, out T record) where T : class, new()
    {
        try
        {
            record = Parse<T>(json);
            return true;
        }
        catch (RecordFormatException)
        {
            record = new T();
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Names may be in any script; keep them readable in logs while still escaping HTML-sensitive characters.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { EmptyDefaults.Apply } },
        };
        options.MakeReadOnly();
        return options;
    }
}
