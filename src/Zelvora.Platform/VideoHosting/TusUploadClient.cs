using System.Globalization;
using System.Net.Http.Headers;

namespace Zelvora.Platform.VideoHosting;

/// <summary>
/// Sends a file's bytes to a tus 1.0.0 upload address. After a dropped connection (or a refused offset) it asks the
/// server how far the upload got (HEAD) and sends the rest from there, so a cut never restarts the upload.
/// </summary>
public sealed class TusUploadClient(HttpClient http)
{
    private static readonly HttpClient Shared = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>A client on one shared connection pool; uploads take as long as they take.</summary>
    public TusUploadClient()
        : this(Shared)
    {
    }

    public const string Accept = "application/vnd.vimeo.*+json;version=3.4";

    public int MaxAttempts { get; init; } = 8;
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>What the upload ended with: the last PATCH reply's text, the offset the server confirmed, and each resume offset.</summary>
    public sealed record Outcome(bool Complete, long Offset, string ReplyText, string? Error, IReadOnlyList<long> ResumedAt);

    public async Task<Outcome> UploadAsync(Uri uploadLink, ReadOnlyMemory<byte> content, CancellationToken ct = default)
    {
        var offset = 0L;
        var resumedAt = new List<long>();
        string reply = "", error = "";
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            if (attempt > 1)
            {
                await Task.Delay(RetryDelay, ct);
                var known = await OffsetAsync(uploadLink, ct);
                if (known is null) continue;
                offset = known.Value;
                resumedAt.Add(offset);
                if (offset == content.Length) return new Outcome(true, offset, reply, null, resumedAt);
            }

            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Patch, uploadLink)
                {
                    Content = new ReadOnlyMemoryContent(content[(int)offset..]),
                };
                request.Headers.Add("Tus-Resumable", "1.0.0");
                request.Headers.Add("Upload-Offset", offset.ToString(CultureInfo.InvariantCulture));
                request.Headers.TryAddWithoutValidation("Accept", Accept);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/offset+octet-stream");
                using var response = await http.SendAsync(request, ct);
                reply = await response.Content.ReadAsStringAsync(ct);
                if (response.IsSuccessStatusCode && OffsetOf(response) is { } confirmed)
                {
                    offset = confirmed;
                    if (offset == content.Length) return new Outcome(true, offset, reply, null, resumedAt);
                }

                error = $"HTTP {(int)response.StatusCode}";
            }
            catch (HttpRequestException e)
            {
                error = e.Message;
            }
            catch (IOException e)
            {
                error = e.Message;
            }
        }

        return new Outcome(false, offset, reply, error, resumedAt);
    }

    private async Task<long?> OffsetAsync(Uri uploadLink, CancellationToken ct)
    {
        try
        {
            using var head = new HttpRequestMessage(HttpMethod.Head, uploadLink);
            head.Headers.Add("Tus-Resumable", "1.0.0");
            using var response = await http.SendAsync(head, ct);
            return response.IsSuccessStatusCode ? OffsetOf(response) : null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return null;
        }
    }

    private static long? OffsetOf(HttpResponseMessage response) =>
        response.Headers.TryGetValues("Upload-Offset", out var values)
        && long.TryParse(values.FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out var offset)
            ? offset
            : null;
}
