using System.Text;
using System.Text.Json;

namespace Zelvora.Server.Crashes;

/// <summary>
/// Reads the crash reporter's envelope: a header line of JSON, then items, each a JSON header line (with the
/// payload's byte "length", or none when the payload runs to the end of its line) and the payload.
/// </summary>
internal static class EnvelopeReader
{
    public sealed record Item(string Type, byte[] Payload);

    /// <summary>The items of <paramref name="envelope"/>; throws <see cref="FormatException"/> when it is not an envelope.</summary>
    public static List<Item> Read(ReadOnlySpan<byte> envelope)
    {
        var items = new List<Item>();
        var rest = envelope;
        ParseHeader(NextLine(ref rest));
        while (true)
        {
            while (rest.Length > 0 && rest[0] == (byte)'\n') rest = rest[1..];
            if (rest.Length == 0) return items;
            var header = ParseHeader(NextLine(ref rest));
            var type = header.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            byte[] payload;
            if (header.TryGetProperty("length", out var l) && l.TryGetInt32(out var length))
            {
                if (length < 0 || length > rest.Length) throw new FormatException("An item is longer than the envelope.");
                payload = rest[..length].ToArray();
                rest = rest[length..];
            }
            else
            {
                payload = NextLine(ref rest).ToArray();
            }

            items.Add(new Item(type, payload));
        }
    }

    private static ReadOnlySpan<byte> NextLine(ref ReadOnlySpan<byte> rest)
    {
        var end = rest.IndexOf((byte)'\n');
        var line = end < 0 ? rest : rest[..end];
        rest = end < 0 ? [] : rest[(end + 1)..];
        return line;
    }

    private static JsonElement ParseHeader(ReadOnlySpan<byte> line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("An envelope header is not a JSON object.");
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException("An envelope header is not JSON: " + Encoding.UTF8.GetString(line[..Math.Min(line.Length, 80)]), e);
        }
    }
}
