using System.Text.Json;

namespace Zelvora.Platform.Cloud;

/// <summary>The message of the protocol's error body {"error":{"code":…,"message":…}}, or a fallback for any other body.</summary>
internal static class ErrorReply
{
    public static string Message(string body, string? reasonPhrase)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.TryGetProperty("error", out var error) && error.TryGetProperty("message", out var message) && message.GetString() is { Length: > 0 } text)
                return text;
        }
        catch (JsonException)
        {
        }
        return string.IsNullOrWhiteSpace(reasonPhrase) ? "The storage service refused the request." : reasonPhrase;
    }
}
