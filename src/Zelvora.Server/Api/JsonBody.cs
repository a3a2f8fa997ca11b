using Zelvora.Contracts;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Api;

internal readonly record struct Parsed<T>(T? Value, Problem? Problem);

/// <summary>Reads a request record with a size cap, so that no body reaches the parser whole beyond the limit.</summary>
internal static class JsonBody
{
    public const string NulRefusal = "The request holds a character that cannot be stored.";

    public static async Task<Parsed<T>> ReadAsync<T>(HttpContext http, CancellationToken ct) where T : class, new()
    {
        var limit = http.RequestServices.GetRequiredService<ServerSettings>().Limits.MaxJsonBodyBytes;
        var bytes = await BodyBytes.ReadAsync(http.Request, limit, ct);
        if (bytes.Problem is { } problem)
        {
            return new(null, problem);
        }

        if (bytes.Value!.Length == 0)
        {
            return new(null, Problem.BadRequest("The request is empty."));
        }

        if (HasNulCharacter(bytes.Value))
        {
            return new(null, Problem.BadRequest(NulRefusal));
        }

        try
        {
            return new(RecordJson.Parse<T>(bytes.Value), null);
        }
        catch (RecordFormatException e)
        {
            var where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" (at {e.Path.TrimStart('$', '.')})";
            return new(null, Problem.BadRequest($"The request could not be read{where}. Please update the app and try again."));
        }
    }

    // PostgreSQL text cannot hold U+0000; refusing it here keeps both databases answering alike.
    private static bool HasNulCharacter(byte[] json) =>
        System.Text.Encoding.UTF8.GetString(json).Contains("\\u0000", StringComparison.OrdinalIgnoreCase);
}

internal static class BodyBytes
{
    public static async Task<Parsed<byte[]>> ReadAsync(HttpRequest request, int limit, CancellationToken ct)
    {
        var tooLarge = Problem.TooLarge("The request is too large.");
        if (request.ContentLength > limit)
        {
            return new(null, tooLarge);
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + read > limit)
            {
                return new(null, tooLarge);
            }

            buffer.Write(chunk, 0, read);
        }

        return new(buffer.ToArray(), null);
    }
}
