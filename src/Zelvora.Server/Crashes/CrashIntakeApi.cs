using System.IO.Compression;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Crashes;

/// <summary>
/// The crash intake, in the envelope protocol of the crash-reporting SDK the app uses, so a deployment may point the
/// app at a hosted service instead. The app's address for it (its DSN) is "http://KEY@HOST/crash/1".
/// </summary>
internal static class CrashIntakeApi
{
    public const int MaxEnvelopeBytes = 1024 * 1024;
    public const int MaxExpandedBytes = 8 * 1024 * 1024;

    public static IEndpointRouteBuilder MapCrashIntake(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/crash/api/{project}/envelope/", Take).WithTags("Crash reports").DisableAntiforgery();
        return routes;
    }

    private static async Task<IResult> Take(string project, HttpContext http, ZelvoraDb db, ServerSettings settings, TimeProvider time, CancellationToken ct)
    {
        if (!KeyAccepted(http.Request, settings.Crash.PublicKey))
        {
            return Results.Json(new { detail = "The crash intake's key is not accepted." }, statusCode: StatusCodes.Status401Unauthorized);
        }

        byte[] envelope;
        try
        {
            envelope = await ReadBodyAsync(http.Request, ct);
        }
        catch (InvalidDataException)
        {
            return Results.Json(new { detail = "The body could not be decompressed." }, statusCode: StatusCodes.Status400BadRequest);
        }
        catch (BodyTooLargeException)
        {
            return Results.Json(new { detail = "The envelope is too large." }, statusCode: StatusCodes.Status413PayloadTooLarge);
        }

        List<EnvelopeReader.Item> items;
        try
        {
            items = EnvelopeReader.Read(envelope);
        }
        catch (FormatException e)
        {
            return Results.Json(new { detail = e.Message }, statusCode: StatusCodes.Status400BadRequest);
        }

        string? id = null;
        foreach (var item in items.Where(i => i.Type == "event"))
        {
            if (CrashEvent.Parse(item.Payload, time.GetUtcNow().ToUnixTimeMilliseconds()) is not { } report) continue;
            id = report.EventId;
            // The reporter sends a queued report again when it never saw the reply; keep it once.
            if (await db.CrashReports.AnyAsync(r => r.EventId == report.EventId, ct)) continue;
            db.CrashReports.Add(report);
            try
            {
                await db.SaveChangesAsync(ct);
            }
            catch (DbUpdateException)
            {
                db.ChangeTracker.Clear();
            }
        }

        // Other items (sessions, client reports) are accepted and dropped: the page shows crashes only.
        return Results.Json(new { id = id ?? "" });
    }

    /// <summary>With no key configured the intake takes any: in this protocol the key names a project and is no secret, since every installed app carries it.</summary>
    private static bool KeyAccepted(HttpRequest request, string configured)
    {
        var presented = request.Query["sentry_key"].ToString();
        var auth = request.Headers["X-Sentry-Auth"].ToString();
        foreach (var part in auth.Replace("Sentry ", "", StringComparison.OrdinalIgnoreCase).Split(','))
        {
            var pair = part.Trim().Split('=', 2);
            if (pair.Length == 2 && pair[0] == "sentry_key") presented = pair[1];
        }

        return presented.Length > 0 && (configured.Length == 0 || string.Equals(presented, configured, StringComparison.Ordinal));
    }

    private static async Task<byte[]> ReadBodyAsync(HttpRequest request, CancellationToken ct)
    {
        if (request.ContentLength > MaxEnvelopeBytes) throw new BodyTooLargeException();
        Stream body = request.Body;
        var encoding = request.Headers.ContentEncoding.ToString().Trim().ToLowerInvariant();
        Stream expanded = encoding switch
        {
            "gzip" => new GZipStream(body, CompressionMode.Decompress),
            "deflate" => new ZLibStream(body, CompressionMode.Decompress),
            "br" => new BrotliStream(body, CompressionMode.Decompress),
            _ => body,
        };
        await using var _ = expanded == body ? null : expanded;
        using var copy = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int read;
        while ((read = await expanded.ReadAsync(buffer, ct)) > 0)
        {
            copy.Write(buffer, 0, read);
            if (copy.Length > MaxExpandedBytes) throw new BodyTooLargeException();
        }

        return copy.ToArray();
    }

    private sealed class BodyTooLargeException : Exception;
}
