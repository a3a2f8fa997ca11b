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

    // PostgreSQL text cannot hold U+0000; refusing it here keeps both databases answering alike. The escape is ASCII,
    // so the bytes can be searched as they came; JSON has no other way to write U+0000 inside a string.
    private static bool HasNulCharacter(byte[] json) =>
        json.AsSpan().IndexOf("\\u0000"u8) >= 0 || json.AsSpan().IndexOf("\\U0000"u8) >= 0;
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

        if (request.ContentLength is { } declared)
        {
            // Kestrel holds the body to its declared length, so one exact buffer suffices.
            var exact = new byte[declared];
            try
            {
                await request.Body.ReadExactlyAsync(exact, ct);
            }
            catch (EndOfStreamException)
            {
                return new(null, Problem.BadRequest("The request could not be read."));
            }

            return new(exact, null);
        }

        using var buffer = new MemoryStream();
        var chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, ct)) > 0)
            {
                if (buffer.Length + read > limit)
                {
                    return new(null, tooLarge);
                }

                buffer.Write(chunk, 0, read);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
        }

        return new(buffer.ToArray(), null);
    }
}
