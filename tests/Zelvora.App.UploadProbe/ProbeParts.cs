using System.Globalization;
using System.Net;
using Zelvora.Platform.Net;

namespace Zelvora.App.Probe;

internal sealed record ProbeOptions(string Folder, string Server, string Token, int User, string? Add, string Name, string? Report, int PaceMs, bool FreezeAfterTransfer)
{
    public const int ChunkBytes = 1024 * 1024;

    public static ProbeOptions Parse(string[] args)
    {
        string? Value(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        string Required(string name) => Value(name) ?? throw new ArgumentException("missing " + name);
        return new ProbeOptions(Required("--folder"), Required("--server"), Required("--token"), int.Parse(Required("--user"), CultureInfo.InvariantCulture),
            Value("--add"), Value("--name") ?? "", Value("--report"), int.Parse(Value("--pace-ms") ?? "0", CultureInfo.InvariantCulture),
            args.Contains("--freeze-after-transfer"));
    }
}

/// <summary>A slower line than loopback, so a kill can land part way; prints the body bytes handed to the connection.</summary>
internal sealed class PacedLink(HttpMessageHandler inner, TimeSpan pace) : DelegatingHandler(inner)
{
    private static long _sent;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.Content is { } content)
        {
            if (pace > TimeSpan.Zero) await Task.Delay(pace, cancellationToken);
            var body = await content.ReadAsByteArrayAsync(cancellationToken);
            var copy = new ByteArrayContent(body);
            foreach (var h in content.Headers) copy.Headers.TryAddWithoutValidation(h.Key, h.Value);
            request.Content = copy;
            // Counted before it goes: whatever the kill cuts off was still sent, as far as the count of bytes sent again goes.
            Console.WriteLine("sent " + Interlocked.Add(ref _sent, body.Length));
        }
        return await base.SendAsync(request, cancellationToken);
    }
}

/// <summary>The app's HTTP service, with each report request printed as it leaves.</summary>
internal sealed class CountedReports(IHttpService inner) : IHttpService
{
    public HttpExchange Send(HttpCall call)
    {
        if (call.Url.EndsWith("cv/interview_recording_upload", StringComparison.Ordinal)) Console.WriteLine("report");
        return inner.Send(call);
    }
}
